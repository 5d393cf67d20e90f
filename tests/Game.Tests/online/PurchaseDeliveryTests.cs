/*
 * Follows verified purchases from the bridge event to the wallet, the transaction ledger and the
 * acknowledgement sent back. The constructor starts the game services and the bootstrap on a small
 * catalogue, and waits until the bootstrap is ready. A test then sends a payload, runs one frame
 * and compares the money, the finishPurchase calls and the log. Wallet, ledger and catalogue are
 * static, so they are reset around each test, and pending saves must finish before the world's
 * folder is deleted.
 */
using System.Text.Json;
using Brisko.NorvikSdk;
using Corvel;
using Game.Tests.Startup;

namespace Game.Tests.Online;

public sealed class PurchaseDeliveryTests : IDisposable
{
    /// <summary>
    /// The game's content is copied because the services started below need its data; the catalogue
    /// in that copy is then overwritten.
    /// </summary>
    private readonly OnlineWorld online = new(withGameContent: true);
    private readonly BriskoNorvikSdkBootstrap bootstrap;

    public PurchaseDeliveryTests()
    {
        // Discards a catalogue loaded earlier, so that the one written next is the one read.
        RechargeProductCatalog.ResetProcessState();
        // One pack on sale, one disabled and one without an amount. They cover a normal delivery,
        // an order for a pack no longer sold, and a known product that yields no reward.
        online.WriteContent("Resources/Config/RechargeProductCatalog.json", """
            {"products":[
              {"key":"pouch","productId":"com.brisko.gp99","extra":{"money":150}},
              {"key":"handful","productId":"com.brisko.gp499","enabled":false,"extra":{"money":800}},
              {"key":"unpriced","productId":"com.brisko.unpriced"}
            ]}
            """);
        // Order keys left in the ledger would make the tests' orders look like replays and credit
        // nothing.
        NorvikSdkTransactionLedger.Instance.Clear();
        GameSceneFixture.StartServices(online.World);
        bootstrap = BriskoNorvikSdkBootstrap.EnsureInstance(online.World);
        bootstrap.BeginBootstrap(null, null);
        Assert.True(online.RunUntil(() => NorvikSdkHost.IsBootstrapReady));
    }

    public void Dispose()
    {
        // The order matters: the ledger is cleared, then pending saves get up to 60 seconds to
        // finish, and the world goes last because disposing it deletes the folder.
        NorvikSdkTransactionLedger.Instance.Clear();
        SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
        GameSceneFixture.ResetStatics();
        RechargeProductCatalog.ResetProcessState();
        online.Dispose();
    }

    private static int Money => CurrencyController.Get(CurrencyType.Money);

    /// <summary>
    /// Bridge events are handled during a frame, so by the time this returns the order has been
    /// credited or refused.
    /// </summary>
    private void Verified(string payload)
    {
        online.Bridge.Send("PurchaseVerified", payload);
        online.Frames(1);
    }

    /// <summary>
    /// The order key and delivered flag of each finishPurchase call, in call order.
    /// </summary>
    private List<(string Key, bool Delivered)> Acknowledgements() =>
        online.Bridge.Calls.Where(c => c.Method == "finishPurchase").Select(c => ((string)c.Args[0]!, (bool)c.Args[1]!)).ToList();

    /// <summary>
    /// The first report adds 800 although the pack is disabled in the catalogue. The second finds
    /// order-1 in the ledger, adds nothing and still acknowledges with true, so the wallet ends at
    /// before + 800 with two acknowledgements.
    /// </summary>
    [Fact]
    public void The_same_order_reported_twice_is_credited_once_and_acknowledged_both_times()
    {
        var before = Money;
        Verified("{\"transactionKey\":\"order-1\",\"productId\":\"com.brisko.gp499\",\"rewardJson\":\"{}\"}");
        Verified("{\"transactionKey\":\"order-1\",\"productId\":\"com.brisko.gp499\",\"rewardJson\":\"{}\"}");

        Assert.Equal(before + 800, Money);
        Assert.Equal([("order-1", true), ("order-1", true)], Acknowledgements());
        Assert.Single(online.Log.Messages(Engine.Diagnostics.LogLevel.Info), m => m == "[NorvikSDK] purchase replayed for an already delivered order; re-acknowledging.");
        Assert.Contains("[NorvikSDK] purchase delivered. productId=com.brisko.gp499 amount=800", online.Log.Messages(Engine.Diagnostics.LogLevel.Info));
        Assert.True(NorvikSdkTransactionLedger.Instance.ContainsTransaction("order-1"));
    }

    /// <summary>
    /// Product ids match without regard to case. The reward may be an object or a string holding
    /// JSON: 150 + 100 = 250 in both forms. Zero money or a null reward adds nothing to the 150.
    /// </summary>
    [Theory]
    [InlineData("{\"transactionKey\":\"k\",\"productId\":\"COM.BRISKO.GP99\"}", 150)]
    [InlineData("{\"transactionKey\":\"k\",\"productId\":\"com.brisko.gp99\",\"rewardJson\":{\"money\":100}}", 250)]
    [InlineData("{\"transactionKey\":\"k\",\"productId\":\"com.brisko.gp99\",\"rewardJson\":\"{\\\"money\\\":100}\"}", 250)]
    [InlineData("{\"transactionKey\":\"k\",\"productId\":\"com.brisko.gp99\",\"rewardJson\":{\"money\":0}}", 150)]
    [InlineData("{\"transactionKey\":\"k\",\"productId\":\"com.brisko.gp99\",\"rewardJson\":null}", 150)]
    public void A_delivered_order_credits_the_table_amount_plus_the_servers_money(string payload, int credited)
    {
        var before = Money;
        Verified(payload);
        Assert.Equal(before + credited, Money);
        Assert.Equal([("k", true)], Acknowledgements());
    }

    /// <summary>
    /// A product id missing from the catalogue, a pack without an amount, unreadable reward text,
    /// and 99999999999, which exceeds the int maximum of 2147483647, all end in an acknowledgement
    /// of false.
    /// </summary>
    [Theory]
    [InlineData("{\"transactionKey\":\"k\",\"productId\":\"com.brisko.unknown\"}", "BriskoNorvikSdkBootstrap: unknown productId in PurchaseVerified: com.brisko.unknown")]
    [InlineData("{\"transactionKey\":\"k\",\"productId\":\"com.brisko.unpriced\"}", "BriskoNorvikSdkBootstrap: purchase produced no valid reward for com.brisko.unpriced")]
    [InlineData("{\"transactionKey\":\"k\",\"productId\":\"com.brisko.gp99\",\"rewardJson\":\"not json\"}", "BriskoNorvikSdkBootstrap: rewardJson is not valid JSON; the purchase stays unacknowledged. ")]
    [InlineData("{\"transactionKey\":\"k\",\"productId\":\"com.brisko.gp99\",\"rewardJson\":{\"money\":99999999999}}", "BriskoNorvikSdkBootstrap: purchase delivery failed. ")]
    public void An_order_that_cannot_be_credited_is_reported_not_delivered_and_moves_no_money(string payload, string error)
    {
        var before = Money;
        Verified(payload);
        Assert.Equal(before, Money);
        Assert.Equal([("k", false)], Acknowledgements());
        Assert.Contains(online.Log.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        // The key stays out of the ledger, so a later report of the same order is not taken for a
        // replay.
        Assert.False(NorvikSdkTransactionLedger.Instance.ContainsTransaction("k"));
    }

    [Theory]
    [InlineData("not json", "BriskoNorvikSdkBootstrap: PurchaseVerified payload could not be parsed. ")]
    [InlineData("{\"productId\":\"com.brisko.gp99\"}", "BriskoNorvikSdkBootstrap: PurchaseVerified without transactionKey was ignored.")]
    public void A_payload_without_an_order_is_neither_acknowledged_nor_refused(string payload, string error)
    {
        // Set beforehand so that the last assertion means something: a payload without an order
        // key must leave a running purchase marked as busy.
        NorvikSdkHost.PublishPurchaseBusy(true);
        Verified(payload);
        Assert.Empty(Acknowledgements());
        Assert.Contains(online.Log.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.True(NorvikSdkHost.IsPurchaseBusy);
    }

    [Fact]
    public void A_reward_nested_a_thousand_deep_or_naming_a_billion_coins_cannot_break_the_wallet()
    {
        // The nesting sits inside a JSON string, so the payload itself stays shallow and only
        // reading the reward meets 1000 levels, far beyond the System.Text.Json default limit of
        // 64.
        var deep = new string('[', 1000) + "{\"money\":5}" + new string(']', 1000);
        Verified("{\"transactionKey\":\"deep\",\"productId\":\"com.brisko.gp99\",\"rewardJson\":" + JsonSerializer.Serialize(deep) + "}");
        Assert.Equal([("deep", false)], Acknowledgements());

        // Ten below the maximum, so the pack's 150 alone would overflow. Money and coins add
        // another 3000000000, and the wallet must stop at int.MaxValue instead of wrapping to a
        // negative balance.
        CurrencyController.Set(CurrencyType.Money, int.MaxValue - 10);
        Verified("{\"transactionKey\":\"big\",\"productId\":\"com.brisko.gp99\",\"rewardJson\":{\"money\":1000000000,\"coins\":2000000000}}");
        Assert.Equal(int.MaxValue, Money);
    }

    [Fact]
    public void Payment_feedback_follows_the_bridges_events()
    {
        online.Bridge.Send("PurchaseStartFailed", "{\"errorCode\":\"BILLING_UNAVAILABLE\"}");
        online.Frames(1);
        Assert.False(NorvikSdkHost.IsPurchaseBusy);
        Assert.Equal("Purchasing is currently unavailable.", OnlineFeedbackText());
        online.Bridge.Send("PurchaseCanceled", "{}");
        online.Frames(1);
        Assert.Equal("Payment canceled.", OnlineFeedbackText());
    }

    /// <summary>
    /// Codes are compared with case, so user_canceled in lower case gets the general message, as an
    /// empty code does.
    /// </summary>
    [Theory]
    [InlineData("PURCHASE_BUSY", "Another purchase is already being processed.")]
    [InlineData("BILLING_UNAVAILABLE", "Purchasing is currently unavailable.")]
    [InlineData("PAYMENT_PRODUCT_INVALID", "This purchase is not configured.")]
    [InlineData("USER_CANCELED", "Payment canceled.")]
    [InlineData("user_canceled", "Unable to start purchase.")]
    [InlineData("", "Unable to start purchase.")]
    public void Failures_to_start_a_payment_have_their_own_messages(string code, string message) =>
        Assert.Equal(message, BriskoNorvikSdkBootstrap.MapPurchaseFailure(code));

    /// <summary>
    /// Null when no feedback host exists, which fails the comparison instead of throwing.
    /// </summary>
    private static string? OnlineFeedbackText() => Brisko.Online.OnlineFeedback.Host?.CurrentMessage;
}
