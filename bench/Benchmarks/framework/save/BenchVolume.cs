/*
 * Holds one type and volume pair, an element of BenchVolumeSave's list.
 */
namespace Benchmarks.Framework.Save;

public sealed class BenchVolume
{
    public int type;
    public float volume;
}
