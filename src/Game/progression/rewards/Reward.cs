using Engine;

namespace Corvel;

/// <summary>Something an offer grants.</summary>
public abstract class Reward : Component
{
    public virtual void Init()
    {
    }

    public abstract void ApplyReward();

    /// <summary>True when this reward no longer applies and its offer is hidden.</summary>
    public virtual bool CheckDisableState() => false;
}
