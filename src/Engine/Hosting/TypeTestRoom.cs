using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Hosting;

/// <summary>
/// The runtime keeps the answers of the type tests it cannot settle from an object's own type (<c>x is T</c> in
/// shared generic code such as <see cref="SceneObject.GetComponent{T}"/>, casts to interfaces) in one table for the
/// whole process. The table doubles as it fills, up to 4,096 answers, and each doubling makes the new table on the
/// thread that asked a new question: the last is 98 KB, and in play it came from a trigger's
/// <see cref="SceneObject.GetComponentInParent{T}"/> on the frame thread. Asking a few thousand questions at start-up
/// takes the table to its full size before any level; from then on a new answer takes an old one's place.
/// </summary>
public static class TypeTestRoom
{
    /// <summary>Enough questions to fill the largest table about twice over.</summary>
    public const int Questions = 8192;

    private static readonly Type[] Targets =
    [
        typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(IComparable), typeof(ICloneable),
        typeof(IFormattable), typeof(IAsyncDisposable), typeof(IEquatable<string>), typeof(IComparable<string>),
    ];

    /// <summary>Asks up to <see cref="Questions"/> type tests about the types of <paramref name="assemblies"/>; the number asked.</summary>
    public static int Make(params Assembly[] assemblies)
    {
        var asked = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type is null || type.IsGenericTypeDefinition) continue;
                foreach (var target in Targets)
                {
                    _ = target.IsAssignableFrom(type);
                    if (++asked == Questions) return asked;
                }
            }
        }
        return asked;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Any types fill the table; those trimmed away are simply not asked about.")]
    private static Type?[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types;
        }
    }
}
