using System.Numerics;

namespace Corvel;

/// <summary>What the squad's bullets hit: gates, obstacles and enemies.</summary>
public interface ITargetable
{
    void GetHit(float damage, Vector3 hitPoint, float gunModifier);
}
