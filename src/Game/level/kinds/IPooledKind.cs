using Engine;

namespace Corvel;

/// <summary>A kind the catalogue keeps pools of.</summary>
public interface IPooledKind
{
    LevelObjectKind Kind { get; }

    KindPools NewPools(World world);
}
