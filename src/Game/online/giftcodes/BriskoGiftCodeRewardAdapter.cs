/*
 * Turns gift-code rewards into money credits. A named reward is looked up by its alias and a
 * numbered one must be the money item; both need an amount above 0. ApplyReward checks item and
 * amount again before it adds currency, and OnRewardsApplied credits nothing itself but saves,
 * refreshes the display and shows the total.
 */
using Brisko.NorvikSdk;
using Corvel;

namespace Brisko.Online;

/// <summary>Gift codes grant money only (item 1).</summary>
public sealed class BriskoGiftCodeRewardAdapter : IGiftCodeRewardAdapter
{
    public bool TryResolveNamedReward(string rewardKey, int amount, out GiftCodeRewardItem? rewardItem)
    {
        rewardItem = amount > 0 && BriskoItemCatalog.TryResolveAlias(rewardKey, out var id) ? new GiftCodeRewardItem(id, amount) : null;
        return rewardItem is not null;
    }

    public bool TryResolveItemReward(int itemId, int amount, out GiftCodeRewardItem? rewardItem)
    {
        rewardItem = amount > 0 && itemId == BriskoItemCatalog.MoneyItemId ? new GiftCodeRewardItem(itemId, amount) : null;
        return rewardItem is not null;
    }

    public void ApplyReward(GiftCodeRewardItem rewardItem)
    {
        if (rewardItem.ItemId != BriskoItemCatalog.MoneyItemId || rewardItem.Amount <= 0) return;
        NorvikSdkCloudBridge.TouchWallet("gift_code_reward");
        CurrencyController.Add(CurrencyType.Money, rewardItem.Amount);
    }

    public string GetRewardDisplayName(int itemId) => BriskoItemCatalog.GetRewardDisplayName(itemId);

    public void OnRewardsApplied(IReadOnlyList<GiftCodeRewardItem> rewards)
    {
        // Summed as a long: two rewards of 2,000,000,000 make 4,000,000,000, which an int cannot
        // hold.
        long total = 0;
        foreach (var item in rewards)
        {
            if (item.ItemId == BriskoItemCatalog.MoneyItemId) total += item.Amount;
        }
        SaveController.MarkAsSaveIsRequired();
        // The arguments are forceSave and useThreads, in that order.
        SaveController.Save(true, false);
        OnlineUiRefresh.NotifyCurrencyChanged();
        OnlineFeedback.Show("Received " + total + " coins");
    }
}
