/*
 * Follows an order from the start of a purchase to its end, checking both the events the game
 * receives and the state the store keeps. A paid order stays open until the game finishes it with
 * an acknowledgement; until then a new start reports it again under the same transaction key.
 * Restart followed by Boot stands for the game being closed and opened on the same store, which is
 * how the replay rules are exercised. Most outcomes are chosen through the configuration, while
 * some faults are switched on in the running service. Absence of an event is checked after a boot
 * or after the bridge has settled, when a late event can no longer slip past.
 */
using LocalBridge;

namespace LocalBridge.Tests;

public sealed class BridgePaymentTests
{
    [Fact]
    public void An_approved_payment_is_started_verified_with_a_key_and_finished_once_acknowledged()
    {
        using var f = new BridgeFixture();
        f.Boot();
        var verified = f.Buy("com.brisko.gp499");

        Assert.Equal("PurchaseVerified", verified.Name);
        var key = verified.Text("transactionKey");
        Assert.StartsWith("ord-", key);
        Assert.Equal("com.brisko.gp499", verified.Text("productId"));
        Assert.Equal("{}", verified.Text("rewardJson"));
        Assert.Contains("PurchaseStarted", f.Listener.SeenNames);
        Assert.Equal(OrderStates.Paid, f.Store.GetOrder(key)!.State);

        // Passing true moves the order from paid to acknowledged, and that stored state is what
        // keeps the next start from reporting it.
        f.Bridge.Call("finishPurchase", key, true);
        var finished = f.Listener.Next("PurchaseFinished");
        Assert.True(finished.Bool("acknowledged"));
        Assert.Equal(OrderStates.Acknowledged, f.Store.GetOrder(key)!.State);

        f.Restart();
        f.Boot();
        Assert.DoesNotContain("PurchaseVerified", f.Listener.SeenNames);
    }

    [Fact]
    public void An_order_left_unacknowledged_is_reported_again_with_the_same_key_at_every_start_until_acknowledged()
    {
        using var f = new BridgeFixture();
        f.Boot();
        var first = f.Buy().Text("transactionKey");
        var second = f.Buy("com.brisko.gp999").Text("transactionKey");
        // Finishing with false leaves the order open, just like the second one, which is not
        // finished at all. Both therefore have to come back.
        f.Bridge.Call("finishPurchase", first, false);
        Assert.False(f.Listener.Next("PurchaseFinished").Bool("acknowledged"));

        // Starting twice shows that reporting an order does not use it up. The expected list also
        // fixes the sequence: orders come back as they were bought.
        for (var start = 0; start < 2; start++)
        {
            f.Restart();
            f.Boot();
            var replayed = f.Listener.Seen.Where(e => e.Name == "PurchaseVerified").Select(e => e.Text("transactionKey")).ToList();
            Assert.Equal([first, second], replayed);
            // Reported before the start-up is ready, so the game delivers them before play.
            Assert.True(f.Listener.Seen.ToList().FindIndex(e => e.Name == "PurchaseVerified") < f.Listener.Seen.ToList().FindIndex(e => e.Name == "BootstrapReady"));
        }

        f.Bridge.Call("finishPurchase", first, true);
        f.Bridge.Call("finishPurchase", second, true);
        // The two finishing events are not awaited here, so Settle gives both acknowledgements
        // time to reach the store before the restart.
        f.Settle();
        f.Restart();
        f.Boot();
        Assert.DoesNotContain("PurchaseVerified", f.Listener.SeenNames);
    }

    [Fact]
    public void An_order_unacknowledged_for_three_days_is_refunded_and_never_reported_again()
    {
        using var f = new BridgeFixture();
        f.Boot();
        var old = f.Buy().Text("transactionKey");
        f.Advance(TimeSpan.FromDays(2));
        var young = f.Buy().Text("transactionKey");
        // The first order is now 3 days and 1 minute old and the second 1 day and 1 minute, so
        // only the first has passed the three-day limit.
        f.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));

        f.Restart();
        f.Boot();
        Assert.Equal([young], f.Listener.Seen.Where(e => e.Name == "PurchaseVerified").Select(e => e.Text("transactionKey")));
        Assert.Equal(OrderStates.Refunded, f.Store.GetOrder(old)!.State);
        Assert.Equal(OrderStates.Paid, f.Store.GetOrder(young)!.State);

        // A late acknowledgement does not bring a refunded order back.
        f.Bridge.Call("finishPurchase", old, true);
        Assert.False(f.Listener.Next("PurchaseFinished").Bool("acknowledged"));
        Assert.Equal(OrderStates.Refunded, f.Store.GetOrder(old)!.State);
    }

    [Theory]
    [InlineData("decline", "PurchaseStartFailed", "PAYMENT_DECLINED", OrderStates.Declined)]
    [InlineData("cancel", "PurchaseCanceled", "USER_CANCELED", OrderStates.Canceled)]
    public void A_declined_or_canceled_payment_takes_no_money(string outcome, string expected, string code, string state)
    {
        using var f = new BridgeFixture();
        f.Boot(BridgeFixture.Config(autoOutcome: outcome));
        var e = f.Buy();
        Assert.Equal(expected, e.Name);
        Assert.Equal(code, e.Text("errorCode"));
        // The attempt still leaves one order in the store, with its closing state, so a payment
        // that took no money can be looked up later.
        Assert.Equal(state, Assert.Single(f.Store.ListOrders()).State);
        // The purchase is over: another may start.
        Assert.Equal(expected, f.Buy().Name);
    }

    [Fact]
    public void A_pending_payment_is_verified_after_a_while()
    {
        using var f = new BridgeFixture();
        // The 0.3 seconds leave a gap in which the second purchase can be tried while the first is
        // still pending, without making the test slow.
        f.Boot(BridgeFixture.Config(autoOutcome: "pending", pendingSeconds: 0.3));
        var pending = f.Buy();
        Assert.Equal("PurchasePending", pending.Name);
        Assert.Equal(OrderStates.Pending, f.Store.GetOrder(pending.Text("transactionKey"))!.State);
        // A second purchase while one is pending is refused.
        f.Bridge.Call("startPurchase", "com.brisko.gp99");
        Assert.Equal("PURCHASE_BUSY", f.Listener.Next("PurchaseStartFailed").Text("errorCode"));
        var verified = f.Listener.Next("PurchaseVerified");
        // The key given out with the pending event is kept by the verified one, so the game can
        // match the two.
        Assert.Equal(pending.Text("transactionKey"), verified.Text("transactionKey"));
    }

    [Fact]
    public void Purchases_fail_to_start_for_an_unknown_product_and_before_start_up_is_ready()
    {
        using var f = new BridgeFixture();
        // Initialising alone does not open payments; they become usable once bootstrap has ended
        // ready, as the two canUsePayments checks show.
        f.Initialize();
        Assert.Equal(false, f.Bridge.Call("canUsePayments"));
        Assert.Equal("BILLING_UNAVAILABLE", f.Buy().Text("errorCode"));
        f.Bridge.Call("bootstrap");
        f.Listener.Next("BootstrapReady");
        Assert.Equal(true, f.Bridge.Call("canUsePayments"));
        Assert.Equal("PAYMENT_PRODUCT_INVALID", f.Buy("com.brisko.gp1").Text("errorCode"));
        // Product ids are matched exactly: the same id in capitals counts as unknown.
        Assert.Equal("PAYMENT_PRODUCT_INVALID", f.Buy("COM.BRISKO.GP99").Text("errorCode"));
        Assert.Equal("$99", f.Bridge.Call("getLocalizedProductPrice", "com.brisko.gp99"));
        Assert.Null(f.Bridge.Call("getLocalizedProductPrice", "com.brisko.nothing"));
        // None of the three refused attempts wrote an order, unlike a declined or canceled
        // payment, which does leave one.
        Assert.Empty(f.Store.ListOrders());
    }

    [Fact]
    public void Fault_PurchaseVerified_reported_twice_keeps_the_key()
    {
        using var f = new BridgeFixture();
        f.Boot();
        f.Service.Faults.DuplicatePurchaseVerified = true;
        var first = f.Buy();
        var again = f.Listener.Next("PurchaseVerified");
        // The whole payload is compared, not just the key, so a game that remembers keys can
        // recognise the second report as the same purchase.
        Assert.Equal(first.Payload, again.Payload);
    }

    [Fact]
    public void Fault_a_lost_acknowledgement_leaves_the_order_to_be_reported_again()
    {
        using var f = new BridgeFixture();
        f.Boot(BridgeFixture.Config(faults: """{"loseAcknowledgement": true}"""));
        var key = f.Buy().Text("transactionKey");
        f.Bridge.Call("finishPurchase", key, true);
        // The game passed true but is told false, so it learns that the order is still open and
        // must expect it again.
        Assert.False(f.Listener.Next("PurchaseFinished").Bool("acknowledged"));
        f.Service.Faults.LoseAcknowledgement = false;
        f.Restart();
        f.Boot();
        Assert.Equal(key, f.Listener.Seen.Single(e => e.Name == "PurchaseVerified").Text("transactionKey"));
    }

    [Fact]
    public void Fault_stopping_between_payment_and_verification_reports_the_paid_order_at_the_next_start()
    {
        using var f = new BridgeFixture();
        f.Boot();
        f.Service.Faults.StopAfterPayment = true;
        // Calls the bridge directly instead of through Buy, which hands back an outcome event:
        // with this fault set, none follows PurchaseStarted.
        f.Bridge.Call("startPurchase", "com.brisko.gp99");
        f.Listener.Next("PurchaseStarted");
        f.Settle();
        // Looked at after Settle, so the missing event means it was not sent rather than that it
        // is still on its way.
        Assert.DoesNotContain("PurchaseVerified", f.Listener.Drain().Select(e => e.Name));
        var order = Assert.Single(f.Store.ListOrders());
        Assert.Equal(OrderStates.Paid, order.State);

        f.Restart();
        f.Boot();
        Assert.Equal(order.TransactionKey, f.Listener.Seen.Single(e => e.Name == "PurchaseVerified").Text("transactionKey"));
    }

    [Fact]
    public void A_payment_that_completes_after_a_sign_out_waits_for_its_account()
    {
        using var f = new BridgeFixture(account: "Ada");
        f.Boot(BridgeFixture.Config(autoOutcome: "pending", pendingSeconds: 0.3));
        var key = f.Buy().Text("transactionKey");
        Assert.Equal(true, f.Bridge.Call("signOut"));
        // Twice the pending time of 0.3 seconds, so the payment completes while nobody is signed
        // in.
        Thread.Sleep(600);
        f.Settle();
        Assert.DoesNotContain("PurchaseVerified", f.Listener.Drain().Select(e => e.Name));
        // The money is recorded even though no event was sent; the store, not the event, carries
        // the purchase over to a later start.
        Assert.Equal(OrderStates.Paid, f.Store.GetOrder(key)!.State);

        // Bob starts on the same store and must not be given Ada's order. Only when Ada signs in
        // again is it reported, under the key it had from the beginning.
        f.Account = "Bob";
        f.Restart();
        f.Boot();
        Assert.DoesNotContain("PurchaseVerified", f.Listener.SeenNames);
        f.Account = "Ada";
        f.Restart();
        f.Boot();
        Assert.Equal(key, f.Listener.Seen.Single(e => e.Name == "PurchaseVerified").Text("transactionKey"));
    }
}
