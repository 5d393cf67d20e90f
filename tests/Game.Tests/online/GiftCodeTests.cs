/*
 * Checks gift code redemption from the typed code to the credited money and the message for the
 * player. The constructor starts the game services and waits until the online start-up is ready. A
 * test then calls BeginRedeem, answers through Result, which sends the payload and runs a frame to
 * handle it, and compares the outcomes list and the money balance. The ledger and the outcome
 * event outlive a test, so Dispose clears the one and unsubscribes from the other. The last
 * theories test the message mapping and the reward parser by themselves.
 */
using Brisko.NorvikSdk;
using Brisko.Online;
using Corvel;
using Game.Tests.Startup;

namespace Game.Tests.Online;

public sealed class GiftCodeTests : IDisposable
{
    private readonly OnlineWorld online = new(withGameContent: true);
    private readonly BriskoNorvikSdkBootstrap bootstrap;
    private readonly List<(bool Success, string Message)> outcomes = new();

    public GiftCodeTests()
    {
        // The ledger is a shared instance: a key left in it, such as redeem:player-1:SPRING500,
        // would turn a first grant into a replay without money. It is therefore emptied before the
        // services start and again in Dispose.
        NorvikSdkTransactionLedger.Instance.Clear();
        GameSceneFixture.StartServices(online.World);
        bootstrap = BriskoNorvikSdkBootstrap.EnsureInstance(online.World);
        bootstrap.BeginBootstrap(null, null);
        Assert.True(online.RunUntil(() => NorvikSdkHost.IsBootstrapReady));
        GiftCodeOverlay.RedeemCompleted += Outcome;
    }

    public void Dispose()
    {
        GiftCodeOverlay.RedeemCompleted -= Outcome;
        NorvikSdkTransactionLedger.Instance.Clear();
        // Pending save writes get up to 60 seconds to finish while the statics and the world still
        // exist.
        SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
        GameSceneFixture.ResetStatics();
        online.Dispose();
    }

    private void Outcome(bool success, string message) => outcomes.Add((success, message));

    private static int Money => CurrencyController.Get(CurrencyType.Money);

    private List<string> Redeemed() => online.Bridge.Calls.Where(c => c.Method == "redeemCode").Select(c => (string)c.Args[0]!).ToList();

    private void Result(string payload)
    {
        online.Bridge.Send("RedeemResult", payload);
        online.Frames(1);
    }

    [Theory]
    [InlineData("", true, "Enter a gift code first.")]
    [InlineData("   ", true, "Enter a gift code first.")]
    [InlineData(null, true, "Enter a gift code first.")]
    [InlineData(" SPRING500 ", false, "")]
    public void Typed_codes_are_checked_before_anything_is_sent(string? code, bool rejected, string message)
    {
        Assert.Equal(rejected, BriskoNorvikSdkBootstrap.IsRedeemInputRejected(code, out var text));
        Assert.Equal(message, text);
    }

    [Fact]
    public void A_code_of_128_characters_is_accepted_and_one_of_129_refused()
    {
        Assert.False(BriskoNorvikSdkBootstrap.IsRedeemInputRejected(new string('A', 128), out _));
        Assert.True(BriskoNorvikSdkBootstrap.IsRedeemInputRejected(new string('A', 129), out var message));
        Assert.Equal("This gift code is too long.", message);
    }

    [Fact]
    public void A_granted_code_credits_once_per_account_and_a_replay_is_a_success_without_money()
    {
        var before = Money;
        bootstrap.BeginRedeem("SPRING500");
        Assert.True(NorvikSdkHost.IsRedeemBusy);
        Assert.Equal(["SPRING500"], Redeemed());
        // The reward is JSON text inside the JSON payload. Its two entries spell the fields
        // differently, itemId with count and item_id with amount, and the second id is a string.
        // Both name item 1, so 30 + 20 is reported as one Coinsx50.
        const string granted = "{\"ok\":true,\"transactionKey\":\"redeem:player-1:SPRING500\",\"source\":\"redeem\",\"authorityMode\":\"DIRECT_GAMECENTER\",\"rewardJson\":\"[{\\\"itemId\\\":1,\\\"count\\\":30},{\\\"item_id\\\":\\\"1\\\",\\\"amount\\\":20}]\"}";
        Result(granted);
        Assert.Equal(before + 50, Money);
        Assert.Equal([(true, "Received: Coinsx50")], outcomes);
        Assert.False(NorvikSdkHost.IsRedeemBusy);
        Assert.False(bootstrap.RedeemAttemptActive);

        bootstrap.BeginRedeem("SPRING500");
        // The same transactionKey arrives again. It has been credited already, so the balance
        // stays, yet the outcome is a success with its own message.
        Result(granted);
        Assert.Equal(before + 50, Money);
        Assert.Equal((true, "You have already used this gift code."), outcomes[^1]);
    }

    /// <summary>
    /// A wrong source or authority mode, a missing transaction key, an ok that is not the literal
    /// true and unreadable text get the general failure. A reward that yields no money, item 2 or
    /// an amount of 0, gets the contact-support text. When ok is false, the error code and the
    /// server's text choose the message, and EXPIRED is found in capitals too.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":true,\"transactionKey\":\"k\",\"source\":\"purchase\",\"rewardJson\":{\"money\":5}}", "Gift code redemption failed. Please try again later.")]
    [InlineData("{\"ok\":true,\"transactionKey\":\"k\",\"authorityMode\":\"CLIENT\",\"rewardJson\":{\"money\":5}}", "Gift code redemption failed. Please try again later.")]
    [InlineData("{\"ok\":true,\"rewardJson\":{\"money\":5}}", "Gift code redemption failed. Please try again later.")]
    [InlineData("{\"ok\":true,\"transactionKey\":\"k\",\"rewardJson\":{\"id\":2,\"amount\":5}}", "This gift code reward could not be applied. Please contact support.")]
    [InlineData("{\"ok\":true,\"transactionKey\":\"k\",\"rewardJson\":{\"money\":0}}", "This gift code reward could not be applied. Please contact support.")]
    [InlineData("{\"ok\":\"true\",\"transactionKey\":\"k\",\"rewardJson\":{\"money\":5}}", "Gift code redemption failed. Please try again later.")]
    [InlineData("not json", "Gift code redemption failed. Please try again later.")]
    [InlineData("{\"ok\":false,\"errorCode\":\"SERVER_REJECTED\",\"message\":\"Code EXPIRED yesterday\"}", "This gift code has expired.")]
    [InlineData("{\"ok\":false,\"errorCode\":\"SERVER_REJECTED\",\"message\":\"\"}", "Gift code redemption failed. Please try again later.")]
    [InlineData("{\"ok\":false,\"errorCode\":\"REDEEM_INVALID_CODE\"}", "This gift code is not valid.")]
    public void A_result_that_grants_nothing_ends_the_attempt_with_its_message(string payload, string message)
    {
        var before = Money;
        bootstrap.BeginRedeem("CODE");
        Result(payload);
        Assert.Equal(before, Money);
        Assert.Equal([(false, message)], outcomes);
        Assert.False(NorvikSdkHost.IsRedeemBusy);
    }

    [Fact]
    public void An_expired_sign_in_is_repaired_once_and_the_same_code_sent_again()
    {
        bootstrap.BeginRedeem("SPRING500");
        // The first UNAUTHORIZED is not an outcome: the attempt stays busy and keeps its code
        // while one interactive login is asked for. The sign-in event then sends SPRING500 again.
        Result("{\"ok\":false,\"errorCode\":\"UNAUTHORIZED\"}");
        Assert.Empty(outcomes);
        Assert.True(bootstrap.RedeemAwaitingRelogin);
        Assert.Equal(1, online.Bridge.CallCount("loginInteractive"));
        Assert.True(NorvikSdkHost.IsRedeemBusy);

        online.Bridge.Send("LoginStateChanged", "{\"userId\":\"player-1\",\"state\":\"signed_in\"}");
        online.Frames(1);
        Assert.Equal(["SPRING500", "SPRING500"], Redeemed());

        // The repair is allowed once per attempt, so a second refusal ends it instead of opening
        // the login in a loop.
        Result("{\"ok\":false,\"errorCode\":\"UNAUTHORIZED\"}");
        Assert.Equal([(false, "Your session has expired. Please sign in again.")], outcomes);
        Assert.Equal(1, online.Bridge.CallCount("loginInteractive"));
    }

    [Fact]
    public void A_canceled_re_login_ends_the_attempt()
    {
        bootstrap.BeginRedeem("SPRING500");
        Result("{\"ok\":false,\"errorCode\":\"AUTH_TOKEN_EXPIRED\"}");
        online.Bridge.Send("LoginStateChanged", "{\"userId\":\"\",\"state\":\"canceled\"}");
        online.Frames(1);
        Assert.Equal([(false, "Your session has expired. Please sign in again.")], outcomes);
        Assert.Contains("[NorvikSDK] re-login did not complete (state=canceled); the gift code attempt ends.", online.Log.Warnings);
    }

    [Theory]
    [InlineData(false, "Gift code request timed out. Please try again.")]
    [InlineData(true, "Your session has expired. Please sign in again.")]
    public void The_watchdog_ends_an_attempt_without_an_answer(bool awaitingRelogin, string message)
    {
        // After 50 frames neither limit has been reached. Twenty more pass the limit of 1 for a
        // plain attempt; one that waits for the login runs under redeemReloginTimeout, 2, and gets
        // 100 more. Both limits are shortened before BeginRedeem.
        bootstrap.redeemTimeout = 1;
        bootstrap.redeemReloginTimeout = 2;
        bootstrap.BeginRedeem("SPRING500");
        if (awaitingRelogin) Result("{\"ok\":false,\"errorCode\":\"AUTH_FAILED\"}");
        online.Frames(50);
        Assert.Empty(outcomes);
        online.Frames(awaitingRelogin ? 100 : 20);
        Assert.Equal([(false, message)], outcomes);
        Assert.Contains($"BriskoNorvikSdkBootstrap: gift code attempt timed out (awaitingRelogin={(awaitingRelogin ? "True" : "False")}); releasing the host state.", online.Log.Errors);
        Assert.False(NorvikSdkHost.IsRedeemBusy);
    }

    /// <summary>
    /// Completed with spaces and a capital, and an empty state, count as not busy, just as idle
    /// does.
    /// </summary>
    [Theory]
    [InlineData("idle", false)]
    [InlineData(" Completed ", false)]
    [InlineData("", false)]
    [InlineData("redeeming", true)]
    public void Redeem_states_move_the_busy_flag(string state, bool busy)
    {
        online.Bridge.Send("RedeemStateChanged", "{\"state\":\"" + state + "\"}");
        online.Frames(1);
        Assert.Equal(busy, NorvikSdkHost.IsRedeemBusy);
    }

    /// <summary>
    /// For SERVER_REJECTED the server's text decides, in English or Chinese, and an unknown text
    /// such as nope gives the general failure. NETWORK_ERROR is split by its text as well: HTTP 502
    /// blames the service, a closed socket the connection. EMPTY_INPUT turns into the too-long
    /// message when the text says so.
    /// </summary>
    [Theory]
    [InlineData("SERVER_REJECTED", "You have reached the limit", "You have already used this gift code.")]
    [InlineData("SERVER_REJECTED", "活动已结束", "This gift code event has ended.")]
    [InlineData("SERVER_REJECTED", "Code not found", "This gift code is not valid.")]
    [InlineData("SERVER_REJECTED", "code cannot be empty", "Enter a gift code first.")]
    [InlineData("SERVER_REJECTED", "nope", "Gift code redemption failed. Please try again later.")]
    [InlineData("NETWORK_ERROR", "HTTP 502", "Gift code service is temporarily unavailable. Please try again later.")]
    [InlineData("NETWORK_ERROR", "socket closed", "Network error. Please check your connection and try again.")]
    [InlineData("EMPTY_INPUT", "Code is TOO LONG", "This gift code is too long.")]
    [InlineData("EMPTY_INPUT", "", "Enter a gift code first.")]
    [InlineData("TERMS_NOT_ACCEPTED", "", "Please accept the Terms of Service before redeeming a gift code.")]
    [InlineData("REDEEM_BUSY", "", "Another gift code is being redeemed. Please try again later.")]
    [InlineData("SOMETHING", "", "Gift code redemption failed. Please try again later.")]
    public void Error_codes_and_server_texts_map_to_the_players_message(string code, string server, string message) =>
        Assert.Equal(message, NorvikSdkRedeemMessages.Map(code, server, false));

    /// <summary>
    /// Money, coins and item id 1 all count as money. The amount may be a quoted number, and 2.9 is
    /// cut to 2. Other rewards count nothing: the gems are passed over, while the coins beside the
    /// rewards object still give 7.
    /// </summary>
    [Theory]
    [InlineData("{\"rewards\":{\"coins\":50}}", 50)]
    [InlineData("[{\"itemId\":1,\"count\":50}]", 50)]
    [InlineData("{\"money\":\"12\"}", 12)]
    [InlineData("{\"money\":2.9}", 2)]
    [InlineData("{\"money\":0}", 0)]
    [InlineData("{\"id\":2,\"amount\":5}", 0)]
    [InlineData("{\"rewards\":{\"gems\":5},\"coins\":7}", 7)]
    [InlineData("", 0)]
    public void Reward_json_resolves_to_money_items(string json, int money)
    {
        var items = GiftCodeRedeemService.ResolveRewardItems(json, new BriskoGiftCodeRewardAdapter());
        Assert.Equal(money, items.Sum(i => i.Amount));
    }
}
