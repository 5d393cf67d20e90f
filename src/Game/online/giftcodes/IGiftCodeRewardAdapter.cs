namespace Brisko.Online;

/// <summary>How a gift code's reward items are resolved and credited in the game.</summary>
public interface IGiftCodeRewardAdapter
{
    bool TryResolveNamedReward(string rewardKey, int amount, out GiftCodeRewardItem? rewardItem);

    bool TryResolveItemReward(int itemId, int amount, out GiftCodeRewardItem? rewardItem);

    void ApplyReward(GiftCodeRewardItem rewardItem);

    string GetRewardDisplayName(int itemId);

    void OnRewardsApplied(IReadOnlyList<GiftCodeRewardItem> rewards);
}
