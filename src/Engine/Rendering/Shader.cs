namespace Engine.Rendering;

/// <summary>Ids of named material properties ("_Color", "_EmissionColor"), stable for the process.</summary>
public static class Shader
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int next;

    public static int PropertyToID(string name) => Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref next));
}
