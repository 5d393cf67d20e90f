using System.Text.Json;
using Brisko.Online;
using Corvel;
using NorvikSDK;

namespace Brisko.NorvikSdk;

// Purchase events: every paid order turns into money exactly once. A key is recorded only after its money is
// credited and saved, and the order is acknowledged as delivered only after that.
public sealed partial class BriskoNorvikSdkBootstrap
{
    public static string MapPurchaseFailure(string? errorCode) => errorCode switch
    {
        "PURCHASE_BUSY" => "Another purchase is already being processed.",
        "BILLING_UNAVAILABLE" => "Purchasing is currently unavailable.",
        "PAYMENT_PRODUCT_INVALID" => "This purchase is not configured.",
        "USER_CANCELED" => "Payment canceled.",
        _ => "Unable to start purchase.",
    };

    private void OnPurchaseCanceled(string payloadJson)
    {
        NorvikSdkHost.PublishPurchaseBusy(false);
        OnlineFeedback.Show("Payment canceled.");
    }

    private void OnPurchaseStartFailed(string payloadJson)
    {
        NorvikSdkHost.PublishPurchaseBusy(false);
        OnlineFeedback.Show(MapPurchaseFailure(ReadString(payloadJson, "errorCode")));
    }

    public void HandlePurchaseVerified(string payloadJson)
    {
        if (!TryParseObject(payloadJson, out var payload, out var parseError))
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: PurchaseVerified payload could not be parsed. " + parseError);
            return;
        }
        var transactionKey = ReadString(payloadJson, "transactionKey");
        if (transactionKey.Length == 0)
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: PurchaseVerified without transactionKey was ignored.");
            return;
        }
        var productId = ReadString(payloadJson, "productId");
        var rewardJson = ReadRaw(payload, "rewardJson");
        bool delivered;
        try
        {
            var ledger = NorvikSdkTransactionLedger.Instance;
            ledger.EnsureLoaded(NorvikSdkHost.GetUserId());
            if (ledger.ContainsTransaction(transactionKey))
            {
                World.Log.Info("[NorvikSDK] purchase replayed for an already delivered order; re-acknowledging.");
                NorvikSdkBridge.FinishPurchase(transactionKey, true);
                NorvikSdkCloudBridge.SaveCloudNow("purchase_result");
                return;
            }
            delivered = DeliverPurchaseReward(transactionKey, productId, rewardJson);
        }
        catch (Exception e)
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: purchase delivery failed. " + e);
            NorvikSdkBridge.FinishPurchase(transactionKey, false);
            return;
        }
        NorvikSdkBridge.FinishPurchase(transactionKey, delivered);
        if (delivered) NorvikSdkCloudBridge.SaveCloudNow("purchase_result");
    }

    /// <summary>Credits the order's money and records its key; false when nothing was credited.</summary>
    public bool DeliverPurchaseReward(string transactionKey, string productId, string? rewardJson)
    {
        var definition = FindDefinition(productId);
        if (definition is null)
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: unknown productId in PurchaseVerified: " + productId);
            return false;
        }
        JsonElement? serverReward = null;
        if (!string.IsNullOrWhiteSpace(rewardJson))
        {
            try
            {
                using var document = JsonDocument.Parse(rewardJson);
                serverReward = document.RootElement.Clone();
            }
            catch (JsonException e)
            {
                World.Log.Error("BriskoNorvikSdkBootstrap: rewardJson is not valid JSON; the purchase stays unacknowledged. " + e.Message);
                return false;
            }
        }
        var reward = BriskoPurchaseRewardResolver.BuildMergedReward(definition, serverReward);
        if (reward is null || !reward.HasAnyReward())
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: purchase produced no valid reward for " + productId);
            return false;
        }
        if (!ApplyPurchaseReward(reward, transactionKey)) return false;
        NorvikSdkHost.PublishPurchaseBusy(false);
        World.Log.Info("[NorvikSDK] purchase delivered. productId=" + productId + " amount=" + reward.AmountOf(BriskoItemCatalog.MoneyItemId));
        return true;
    }

    public static RechargeProductDefinition? FindDefinition(string? productId) => RechargeProductCatalog.Instance.Find(productId);

    /// <summary>
    /// Credits the money of item 1 and records the order's key in one durable step: the save that stores the new
    /// balance also stores the key (see <see cref="NorvikSdkTransactionLedger.RecordGrant"/>), so a crash between
    /// the two can never leave money without its key.
    /// </summary>
    public bool ApplyPurchaseReward(RewardGrantData reward, string transactionKey)
    {
        var amount = reward.AmountOf(BriskoItemCatalog.MoneyItemId);
        if (amount <= 0) return false;
        NorvikSdkCloudBridge.TouchWallet("purchase_reward");
        var durable = NorvikSdkTransactionLedger.Instance.RecordGrant(transactionKey, redeem: false, () => CurrencyController.Add(CurrencyType.Money, amount));
        OnlineUiRefresh.NotifyCurrencyChanged();
        // Not on disk yet: the order stays unacknowledged, and its replay finds the key once a save holds it.
        return durable;
    }
}
