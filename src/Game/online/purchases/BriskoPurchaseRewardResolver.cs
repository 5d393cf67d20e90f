using System.Text.Json;

namespace Brisko.NorvikSdk;

/// <summary>The reward of one purchase: the pack's amount from the money table plus what the server adds.</summary>
public static class BriskoPurchaseRewardResolver
{
    public static RewardGrantData? BuildMergedReward(RechargeProductDefinition definition, JsonElement? serverRewardToken)
    {
        RewardGrantData? local = null;
        if (BriskoProductRewards.TryGetAmount(definition.ProductId, out var amount))
        {
            local = new RewardGrantData();
            local.AddItem(BriskoItemCatalog.MoneyItemId, amount);
        }
        return RewardService.MergeRewards(local, RewardService.BuildRewardData(serverRewardToken));
    }
}
