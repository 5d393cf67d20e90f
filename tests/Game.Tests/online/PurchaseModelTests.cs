/*
 * Plays random event sequences through the real bootstrap while a small model, made of a money
 * total, a set of granted keys and a list of expected acknowledgements, predicts the outcome. Each
 * sequence gets its own world. After each step one frame runs and the wallet is compared;
 * acknowledgements and ledger are compared at the end. The model must be updated by the same rules
 * as the game, so a change to delivery rules has to be made in the switch too.
 */
using Brisko.NorvikSdk;
using Corvel;
using CsCheck;
using Game.Tests.Startup;

namespace Game.Tests.Online;

/// <summary>
/// Random sequences of what the bridge and a second device can report (verified orders, new and repeated, of
/// known and unknown packs; payment course events; granted gift codes, new and repeated; keys another device
/// already granted arriving with a cloud copy) against a model of the wallet and the ledger: every order and code
/// is credited exactly once, acknowledged as delivered exactly when it was credited now or before, and refused
/// when it cannot be credited.
/// </summary>
public sealed class PurchaseModelTests
{
    /// <summary>
    /// The last id has no amount in the reward table, which gives the sequences orders that must be
    /// refused.
    /// </summary>
    private static readonly string[] Products = ["com.brisko.gp99", "com.brisko.gp499", "com.brisko.gp9999", "com.brisko.unknown"];

    private enum Kind { Verified, Started, Finished, Canceled, StartFailed, Redeemed, FromOtherDevice }

    /// <summary>
    /// Product matters only for Verified, and the payment course events ignore Key as well.
    /// </summary>
    private readonly record struct Step(Kind Kind, int Key, int Product);

    /// <summary>
    /// Both bounds are inclusive, so there are only six keys; sequences of up to 24 steps repeat
    /// them often and reach the replay rules.
    /// </summary>
    private static readonly Gen<Step> Steps = Gen.Select(Gen.Enum<Kind>(), Gen.Int[0, 5], Gen.Int[0, Products.Length - 1])
        .Select((kind, key, product) => new Step(kind, key, product));

    [Fact]
    public void Sequences_of_bridge_events_credit_each_order_and_code_once_as_the_model_says() =>
        Steps.Array[1, 24].Sample(steps =>
        {
            using var online = new OnlineWorld(withGameContent: true);
            GameSceneFixture.StartServices(online.World);
            var bootstrap = BriskoNorvikSdkBootstrap.EnsureInstance(online.World);
            bootstrap.BeginBootstrap(null, null);
            Assert.True(online.RunUntil(() => NorvikSdkHost.IsBootstrapReady));
            var ledger = NorvikSdkTransactionLedger.Instance;
            // The ledger is loaded for the current user up front, because a sequence may begin
            // with a direct merge into it.
            ledger.EnsureLoaded(NorvikSdkHost.GetUserId());

            var money = CurrencyController.Get(CurrencyType.Money);
            var granted = new HashSet<string>();
            var expectedAcks = new List<(string, bool)>();
            foreach (var step in steps)
            {
                var key = "order-" + step.Key;
                switch (step.Kind)
                {
                    case Kind.Verified:
                        online.Bridge.Send("PurchaseVerified", $"{{\"transactionKey\":\"{key}\",\"productId\":\"{Products[step.Product]}\"}}");
                        // Checked before the product: once order-2 is granted, a later report of
                        // it with an unknown product is still acknowledged with true and adds no
                        // money. A refused key is not stored, so it can be credited later with a
                        // known product.
                        if (granted.Contains(key)) expectedAcks.Add((key, true));
                        else if (BriskoProductRewards.TryGetAmount(Products[step.Product], out var amount))
                        {
                            granted.Add(key);
                            money += amount;
                            expectedAcks.Add((key, true));
                        }
                        else expectedAcks.Add((key, false));
                        break;
                    case Kind.Redeemed:
                        bootstrap.BeginRedeem("CODE" + step.Key);
                        online.Bridge.Send("RedeemResult", $"{{\"ok\":true,\"transactionKey\":\"code-{step.Key}\",\"rewardJson\":{{\"money\":25}}}}");
                        // Add answers false for a code already granted, so its 25 counts once.
                        // Codes expect no finishPurchase call.
                        if (granted.Add("code-" + step.Key)) money += 25;
                        break;
                    case Kind.FromOtherDevice:
                        // The key counts as granted without money, since the other device's wallet
                        // received it. A later verified report must only be acknowledged.
                        ledger.MergeFrom([key], []);
                        granted.Add(key);
                        break;
                    default:
                        online.Bridge.Send(step.Kind switch
                        {
                            Kind.Started => "PurchaseStarted",
                            Kind.Finished => "PurchaseFinished",
                            Kind.Canceled => "PurchaseCanceled",
                            _ => "PurchaseStartFailed",
                        }, "{\"errorCode\":\"BILLING_UNAVAILABLE\"}");
                        break;
                }
                online.Frames(1);
                Assert.Equal(money, CurrencyController.Get(CurrencyType.Money));
            }

            var acks = online.Bridge.Calls.Where(c => c.Method == "finishPurchase").Select(c => ((string)c.Args[0]!, (bool)c.Args[1]!)).ToList();
            Assert.Equal(expectedAcks, acks);
            // Redeemed codes are left out of the expected transactions. Both sides are sorted
            // because a set has no dependable order.
            Assert.Equal(granted.Where(k => k.StartsWith("order-", StringComparison.Ordinal)).Order(), ledger.ProcessedTransactions.Order());
            // Must happen before the using declaration disposes the world and deletes its folder.
            ledger.Clear();
            SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
        }, iter: 40, threads: 1);
}
