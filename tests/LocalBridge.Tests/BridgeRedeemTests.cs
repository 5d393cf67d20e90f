/*
 * Redeems gift codes through the bridge and checks the answer the game gets together with the uses
 * left in the store. A redemption is tied to the account: repeating it returns the same
 * transaction key without spending another use, until the account's cloud copy lists that key and
 * the repeat is refused. The tests write codes straight into the fixture's store after a boot,
 * then ask for them through the bridge and wait for the result event. Refusals arrive as results
 * with an error code and a message, not as exceptions.
 */
using LocalBridge;

namespace LocalBridge.Tests;

public sealed class BridgeRedeemTests
{
    private static BridgeEvent Redeem(BridgeFixture f, string code)
    {
        f.Bridge.Call("redeemCode", code);
        return f.Listener.Next("RedeemResult");
    }

    /// <summary>
    /// Asserts that the code was stored, so a failed setup stops here instead of looking like a
    /// failed redemption later. The expiry is passed on as Unix milliseconds, or as null for a code
    /// without one.
    /// </summary>
    private static void AddCode(BridgeFixture f, string code, int money = 500, int uses = 10, DateTimeOffset? expires = null) =>
        Assert.True(f.Store.AddGiftCode(code, $$"""{"money":{{money}}}""", uses, 1, expires?.ToUnixTimeMilliseconds(), f.Now.ToUnixTimeMilliseconds()));

    [Fact]
    public void A_redemption_reports_progress_then_an_authoritative_result_whose_key_stays_the_same_for_the_account()
    {
        using var f = new BridgeFixture();
        f.Boot();
        AddCode(f, "SPRING500");

        f.Bridge.Call("redeemCode", "SPRING500");
        Assert.Equal("redeeming", f.Listener.Next("RedeemStateChanged").Text("state"));
        var result = f.Listener.Next("RedeemResult");
        Assert.Equal("idle", f.Listener.Next("RedeemStateChanged").Text("state"));
        Assert.True(result.Bool("ok"));
        Assert.Equal("redeem", result.Text("source"));
        Assert.Equal("DIRECT_GAMECENTER", result.Text("authorityMode"));
        Assert.Equal("""{"money":500}""", result.Text("rewardJson"));
        var key = result.Text("transactionKey");

        // Asked again (the game may have lost the first answer): the same key, granted once by the game's ledger.
        var again = Redeem(f, "SPRING500");
        Assert.True(again.Bool("ok"));
        Assert.Equal(key, again.Text("transactionKey"));
        // Added with 10 uses and asked for twice by one account: 9 are left, so the repeat was
        // answered from the first redemption.
        Assert.Equal(9, f.Store.ListGiftCodes().Single().UsesLeft);

        // Once the account's cloud copy shows the grant, a repeat is refused as already redeemed.
        f.Provider.Local = TestProvider.Snapshot(1, 510, 200, redeems: [key]);
        f.Bridge.Call("saveCloudNow", "gift_code");
        f.Listener.Next("CloudSyncStateChanged");
        var refused = Redeem(f, "SPRING500");
        Assert.False(refused.Bool("ok"));
        Assert.Equal("SERVER_REJECTED", refused.Text("errorCode"));
        Assert.Contains("already been used", refused.Text("message"));
    }

    [Fact]
    public void Another_account_gets_its_own_key()
    {
        using var f = new BridgeFixture(account: "Ada");
        f.Boot();
        AddCode(f, "SHARED");
        var ada = Redeem(f, "SHARED").Text("transactionKey");
        f.Account = "Bob";
        f.Restart();
        f.Boot();
        var bob = Redeem(f, "SHARED").Text("transactionKey");
        // The key depends on the account as well as the code, so one player's grant cannot be
        // mistaken for another's.
        Assert.NotEqual(ada, bob);
    }

    [Theory]
    [InlineData("NOPE", "REDEEM_INVALID_CODE", "Gift code not found.")]
    [InlineData("OLD", "SERVER_REJECTED", "This gift code has expired.")]
    [InlineData("GONE", "SERVER_REJECTED", "Gift code usage limit reached.")]
    [InlineData("", "EMPTY_INPUT", "Gift code cannot be empty.")]
    [InlineData("spring500", "REDEEM_INVALID_CODE", "Gift code not found.")]
    [InlineData("'; DELETE FROM gift_codes;--", "REDEEM_INVALID_CODE", "Gift code not found.")]
    public void Failures_carry_an_error_code_and_a_server_message(string code, string errorCode, string message)
    {
        using var f = new BridgeFixture(account: "Ada");
        f.Boot();
        AddCode(f, "SPRING500");
        // Expires one day from now, and the clock is moved by one day before the redemption, so
        // the code is asked for when its time is up.
        AddCode(f, "OLD", expires: f.Now.AddDays(1));
        // Has a single use, which Bob takes below. Ada then meets the usage limit rather than her
        // own earlier redemption, which would have been answered with success.
        AddCode(f, "GONE", uses: 1);
        Assert.Equal(1, f.Store.ListGiftCodes().Count(c => c.Code == "GONE"));
        f.Account = "Bob";
        f.Restart();
        f.Boot();
        Assert.True(Redeem(f, "GONE").Bool("ok"));
        f.Advance(TimeSpan.FromDays(1));

        f.Account = "Ada";
        f.Restart();
        f.Boot();
        var result = Redeem(f, code);
        Assert.False(result.Bool("ok"));
        Assert.Equal(errorCode, result.Text("errorCode"));
        Assert.Equal(message, result.Text("message"));
        // All three codes are still there, which for the row holding SQL shows that the text was
        // looked up and not executed.
        Assert.Equal(3, f.Store.ListGiftCodes().Count);
    }

    [Fact]
    public void A_code_over_the_limit_is_refused_and_one_at_the_limit_is_looked_up()
    {
        using var f = new BridgeFixture();
        f.Boot();
        var limit = new string('A', BridgeService.MaxCodeLength);
        AddCode(f, limit);
        Assert.True(Redeem(f, limit).Bool("ok"));
        // One character past the limit is refused under the same error code as an empty input;
        // only the message tells the two apart.
        var over = Redeem(f, limit + "A");
        Assert.Equal("EMPTY_INPUT", over.Text("errorCode"));
        Assert.Equal("Gift code is too long.", over.Text("message"));
    }

    [Fact]
    public void An_expired_sign_in_is_reported_and_an_interactive_login_is_answered()
    {
        using var f = new BridgeFixture();
        f.Boot();
        AddCode(f, "SPRING500");
        // Spoils one request only: the same code goes through on the next try, with no new sign-in
        // between them.
        f.Service.Faults.ExpireSessionOnce = true;
        var expired = Redeem(f, "SPRING500");
        Assert.Equal("AUTH_TOKEN_EXPIRED", expired.Text("errorCode"));
        Assert.True(Redeem(f, "SPRING500").Bool("ok"));

        // Without screens an interactive login cannot complete.
        f.Bridge.Call("loginInteractive");
        Assert.Equal("failed", f.Listener.Next("LoginStateChanged").Text("state"));
    }
}
