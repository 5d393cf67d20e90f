using Corvel;

namespace Benchmarks.Framework.Save;

/// <summary>A record shaped like the audio settings: a list of small objects.</summary>
public sealed class BenchVolumeSave : ISaveObject
{
    public List<BenchVolume> volumes = new();

    public void Flush()
    {
    }
}
