/*
 * Runs the test shop's purchases on the worker and reports their progress as events. RunPurchase
 * reserves the single purchaseInFlight slot, writes the order, asks ChooseOutcome what happens and
 * moves the order on; CompletePayment takes an approved order to paid and ReportPaid announces it.
 * The game then answers with FinishPurchase, which turns paid into acknowledged. An order that
 * stays paid is sent again by ReplayUnacknowledged, so the stored order state, not the event,
 * decides whether a purchase is done. The sessionGate lock guards the slot and the sign-in.
 */
namespace LocalBridge;

public sealed partial class BridgeService
{
    /// <summary>The outcome a test payment simulates.</summary>
    public enum PaymentOutcome
    {
        Approve,
        Decline,
        PendingThenApprove,
        Cancel,
    }

    /// <summary>
    /// True only with a finished start-up, a signed-in account, payments enabled in the
    /// configuration and no store fault; a missing configuration compares as null == true and so
    /// answers false.
    /// </summary>
    internal bool CanUsePayments()
    {
        lock (sessionGate)
        {
            if (!bootstrapped || signedIn is null) return false;
        }
        return config?.PaymentsEnabled == true && !Faults.StoreUnavailable;
    }

    /// <summary>
    /// The price is the configuration's display text; the answer is null for a null id, before
    /// Initialize has accepted a configuration, or for an unlisted product.
    /// </summary>
    internal string? GetLocalizedProductPrice(string? productId) =>
        productId is null ? null : config?.FindProduct(productId)?.Price;

    internal void StartPurchase(string? productId) => worker.Post(() => RunPurchase(productId ?? ""));

    internal void FinishPurchase(string? transactionKey, bool localHandled) => worker.Post(() =>
    {
        var key = transactionKey ?? "";
        try
        {
            var s = OpenStore();
            var order = s.GetOrder(key);
            if (order is null)
            {
                Warn($"finishPurchase for an order it does not know: {key}");
                Send("PurchaseFinished", Payload.Of(("transactionKey", key), ("acknowledged", false), ("errorCode", "ORDER_UNKNOWN")));
                return;
            }
            // An order acknowledged earlier is answered as acknowledged without a second write, so
            // repeating the call is harmless. With localHandled false nothing moves, and a paid
            // order stays open for a replay.
            var acknowledged = order.State == OrderStates.Acknowledged;
            if (localHandled && !acknowledged)
            {
                // The move succeeds only from paid: finishing a still pending order answers
                // acknowledged = false. With the fault set, the order stays paid and
                // ReplayUnacknowledged can report it later.
                if (Faults.LoseAcknowledgement) Log($"the acknowledgement of {key} was lost (fault setting)");
                else acknowledged = s.MoveOrder(key, OrderStates.Paid, OrderStates.Acknowledged, Now);
            }
            lock (sessionGate)
            {
                if (purchaseInFlight == key) purchaseInFlight = null;
            }
            Send("PurchaseFinished", Payload.Of(("transactionKey", key), ("productId", order.ProductId), ("acknowledged", acknowledged)));
        }
        catch (BridgeStoreException e)
        {
            Warn(e.Message);
            Send("PurchaseFinished", Payload.Of(("transactionKey", key), ("acknowledged", false), ("errorCode", e.ErrorCode)));
        }
    });

    private void RunPurchase(string productId)
    {
        // Account and configuration are read once, so a sign-out or a new Initialize during the
        // payment changes neither the order's owner nor its terms.
        Account? account;
        lock (sessionGate) account = bootstrapped ? signedIn : null;
        var c = config;
        if (account is null || c is null || !c.PaymentsEnabled)
        {
            StartFailed(productId, "BILLING_UNAVAILABLE", "Payments are not available right now.");
            return;
        }
        if (c.FindProduct(productId) is not { } product)
        {
            StartFailed(productId, "PAYMENT_PRODUCT_INVALID", "This product is not for sale.");
            return;
        }
        var key = "ord-" + Guid.NewGuid().ToString("N");
        // Test and reservation share one lock section. A pending payment keeps the slot after this
        // method has returned, so a second purchase in that time ends here with PURCHASE_BUSY.
        lock (sessionGate)
        {
            if (purchaseInFlight is not null)
            {
                StartFailed(productId, "PURCHASE_BUSY", "Another purchase is in progress.");
                return;
            }
            purchaseInFlight = key;
        }

        try
        {
            var s = OpenStore();
            // The row is written before PurchaseStarted goes out, so a FinishPurchase that answers
            // with this key finds the order.
            s.CreateOrder(key, account.UserId, product.ProductId, product.Price, Now);
            Send("PurchaseStarted", Payload.Of(("transactionKey", key), ("productId", product.ProductId)));
            var outcome = ChooseOutcome(c, product);
            switch (outcome)
            {
                case PaymentOutcome.Cancel:
                    s.MoveOrder(key, OrderStates.Started, OrderStates.Canceled, Now);
                    // The slot is freed before the event is sent, so a game that reacts by
                    // starting another purchase is not told PURCHASE_BUSY.
                    EndPurchase(key);
                    Send("PurchaseCanceled", Payload.Of(("transactionKey", key), ("productId", product.ProductId), ("errorCode", "USER_CANCELED")));
                    break;
                case PaymentOutcome.Decline:
                    s.MoveOrder(key, OrderStates.Started, OrderStates.Declined, Now);
                    EndPurchase(key);
                    Send("PurchaseStartFailed", Payload.Of(("transactionKey", key), ("productId", product.ProductId), ("errorCode", "PAYMENT_DECLINED"), ("message", "The payment was declined.")));
                    break;
                case PaymentOutcome.PendingThenApprove:
                    s.MoveOrder(key, OrderStates.Started, OrderStates.Pending, Now);
                    Send("PurchasePending", Payload.Of(("transactionKey", key), ("productId", product.ProductId)));
                    // The slot is kept while the approval waits. CompletePayment later expects the
                    // state pending, so an order that has left that state by then is not paid.
                    worker.PostAfter(TimeSpan.FromSeconds(c.PendingApproveSeconds), () => CompletePayment(key, OrderStates.Pending));
                    break;
                default:
                    CompletePayment(key, OrderStates.Started);
                    break;
            }
        }
        catch (BridgeStoreException e)
        {
            Warn(e.Message);
            EndPurchase(key);
            StartFailed(productId, "BILLING_UNAVAILABLE", "Payments are not available right now.");
        }
        catch (OperationCanceledException)
        {
            // The sheet was closed by a sign-out or the end of the process: nothing was paid.
            EndPurchase(key);
            // Moves the order only if it is still started. Dispose closes the store after the
            // worker has ended, so this write can still run during shutdown.
            TryStore(s => s.MoveOrder(key, OrderStates.Started, OrderStates.Canceled, Now));
        }
    }

    private PaymentOutcome ChooseOutcome(BridgeConfig c, ProductEntry product)
    {
        // AutoOutcome counts only while TestPayments is on, and any text other than the three
        // listed approves. Without it the payment screen decides, and with no screens the purchase
        // is canceled.
        if (c.TestPayments && c.AutoOutcome is { } auto)
        {
            return auto switch
            {
                "decline" => PaymentOutcome.Decline,
                "pending" => PaymentOutcome.PendingThenApprove,
                "cancel" => PaymentOutcome.Cancel,
                _ => PaymentOutcome.Approve,
            };
        }
        if (screens is null) return PaymentOutcome.Cancel;
        Send("PaymentUiStateChanged", Payload.Of(("visible", true)));
        try
        {
            return Wait(screens.Payment(product, c.TestPayments));
        }
        finally
        {
            // Sent from finally so that the game also learns the sheet is gone when the wait ends
            // in a cancellation.
            Send("PaymentUiStateChanged", Payload.Of(("visible", false)));
        }
    }

    /// <summary>The money is taken: the order is paid and reported (unless a fault stops it here).</summary>
    private void CompletePayment(string key, string from)
    {
        try
        {
            var s = OpenStore();
            // The move doubles as a guard: if the order is no longer in the expected state it
            // answers false, and nothing is reported.
            var paid = s.MoveOrder(key, from, OrderStates.Paid, Now);
            EndPurchase(key);
            if (!paid) return;
            if (Faults.StopAfterPayment)
            {
                Log($"order {key} is paid; its verification is held back (fault setting)");
                return;
            }
            // Reported only to the account that paid; after a sign-out it waits for that account's next start-up.
            if (s.GetOrder(key) is { } order && order.UserId == SignedIn?.UserId) ReportPaid(order);
        }
        catch (BridgeStoreException e)
        {
            Warn(e.Message);
        }
    }

    private void ReportPaid(OrderRecord order)
    {
        var payload = Payload.Of(
            ("transactionKey", order.TransactionKey), ("productId", order.ProductId), ("rewardJson", "{}"),
            ("source", "purchase"), ("orderState", order.State));
        Send("PurchaseVerified", payload);
        // The game can receive one order several times, through this fault or a replay; the
        // transactionKey is the same each time and identifies the repeat.
        if (Faults.DuplicatePurchaseVerified) Send("PurchaseVerified", payload);
    }

    /// <summary>Refunds what waited too long, then reports again every paid order never acknowledged.</summary>
    private void ReplayUnacknowledged(BridgeStore s, Account account, BridgeConfig c)
    {
        // Refunding comes first so that refunded orders are missing from the list below. The
        // cut-off is in milliseconds: 3 days gives Now - 259,200,000. It covers the paid orders of
        // all accounts, while the replay covers this account only.
        var refunded = s.RefundStale(Now - (long)(c.RefundAfterDays * 86_400_000d), Now);
        if (refunded > 0) Send("RecoveryStateChanged", Payload.Of(("state", "refunded"), ("count", refunded)));
        var orders = s.ListUnacknowledged(account.UserId);
        if (orders.Count > 0) Send("RecoveryStateChanged", Payload.Of(("state", "replaying"), ("count", orders.Count)));
        foreach (var order in orders) ReportPaid(order);
    }

    /// <summary>
    /// Compares keys because a late finish must not free a newer purchase: if order A is pending, a
    /// sign-out clears the slot and B takes it, A's completion leaves B's reservation alone.
    /// </summary>
    private void EndPurchase(string key)
    {
        lock (sessionGate)
        {
            if (purchaseInFlight == key) purchaseInFlight = null;
        }
    }

    private void StartFailed(string productId, string code, string message) =>
        Send("PurchaseStartFailed", Payload.Of(("productId", productId), ("errorCode", code), ("message", message)));
}
