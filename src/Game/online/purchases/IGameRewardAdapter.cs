namespace Brisko.NorvikSdk;

/// <summary>What the reward service hands a reward to, to credit it in the game.</summary>
public interface IGameRewardAdapter
{
    bool ApplyReward(RewardGrantData? rewardData);
}
