/*
 * Collects the Reward components on its scene object, applies them in component order, then raises
 * rewardReceived. InitializeComponents has to run before ApplyRewards, which works only on the
 * array it filled.
 */
using Engine;

namespace Corvel;

/// <summary>Every reward on one object, applied together.</summary>
public class RewardsHolder : Component
{
    public Reward[] rewards = [];

    public event Action? rewardReceived;

    public event Action? RewardReceived
    {
        add => rewardReceived += value;
        remove => rewardReceived -= value;
    }

    public void InitializeComponents()
    {
        var found = new List<Reward>();
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Reward r) found.Add(r);
        // Replaces the array, so a repeated call lists no reward twice, though each Init runs
        // again.
        rewards = found.ToArray();
        for (var i = 0; i < rewards.Length; i++) rewards[i].Init();
    }

    public void ApplyRewards()
    {
        for (var i = 0; i < rewards.Length; i++) rewards[i].ApplyReward();
        rewardReceived?.Invoke();
    }
}
