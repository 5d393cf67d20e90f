/*
 * Runs the operator's command line in process and checks its exit code, its printed text and its
 * effect on the bridge's store. The commands go through one helper that hands them a data
 * directory and captures both writers, so a test sees what a console user would. Codes are added
 * while the bridge service is disposed, and the listing commands then run beside a restarted one
 * whose work has settled. Refusals share one pattern: exit code 2 and a message on the error
 * writer.
 */
using LocalBridge;

namespace LocalBridge.Tests;

public sealed class BridgeOperatorTests
{
    private static (int Code, string Out, string Err) Run(string dataDir, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = BridgeOperator.Run(args, dataDir, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void A_code_added_by_the_operator_is_redeemed_by_the_bridge_and_listed()
    {
        using var f = new BridgeFixture();
        f.Service.Dispose();
        // The helper's own directory is one that holds no store, so the code can only reach the
        // fixture's bridge if --data-dir wins over it.
        var added = Run("/nonexistent", "codes", "add", "SPRING500", "--money", "500", "--uses", "100", "--expires", "2027-06-30", "--data-dir", f.Directory);
        Assert.Equal(0, added.Code);
        Assert.Equal("Added gift code SPRING500: 500 coins, 100 uses, redeemable until the end of 2027-06-30 (UTC).\n", added.Out.ReplaceLineEndings("\n"));

        f.Restart();
        f.Boot();
        f.Bridge.Call("redeemCode", "SPRING500");
        var result = f.Listener.Next("RedeemResult");
        Assert.True(result.Bool("ok"));
        Assert.Equal("""{"money":500}""", result.Text("rewardJson"));
        // Gives the order listing below something to show; Settle lets the bridge finish its
        // writes before the commands read the same store.
        f.Bridge.Call("startPurchase", "com.brisko.gp99");
        f.Listener.Next("PurchaseVerified");
        f.Settle();

        var codes = Run(f.Directory, "codes", "list");
        Assert.Equal(0, codes.Code);
        // 100 uses less one redemption leaves 99, followed by the 1 already redeemed. The column
        // spacing is part of the expected text, so a change of layout breaks this line.
        Assert.Contains("SPRING500  {\"money\":500}  99         1         2027-06-30", codes.Out);
        var accounts = Run(f.Directory, "accounts", "list");
        Assert.Contains("Ada", accounts.Out);
        var orders = Run(f.Directory, "orders", "list");
        Assert.Contains("com.brisko.gp99", orders.Out);
        Assert.Contains("paid", orders.Out);
        var cloud = Run(f.Directory, "cloud", "show", "Ada");
        Assert.Equal(0, cloud.Code);
        Assert.Contains("\"schema_version\": 2", cloud.Out);
        Assert.Contains("revision 1", cloud.Out);
    }

    [Theory]
    [InlineData("codes add X", "codes add needs --money N.")]
    [InlineData("codes add X --money 0", "--money needs a whole number above 0, not '0'.")]
    [InlineData("codes add X --money 5 --uses -1", "--uses needs a whole number above 0, not '-1'.")]
    [InlineData("codes add X --money 5 --expires 30.06.2027", "--expires needs a date as YYYY-MM-DD, not '30.06.2027'.")]
    [InlineData("codes add --money 5", "codes add needs exactly one CODE.")]
    [InlineData("codes remove X", "Unknown bridge command 'codes remove X'. Try 'bridge help'.")]
    [InlineData("orders list --frobnicate", "Unknown option '--frobnicate'. Try 'bridge help'.")]
    [InlineData("cloud show", "cloud show needs exactly one account NAME.")]
    [InlineData("accounts list --money 3", "--money, --uses and --expires go with codes add.")]
    public void Bad_arguments_exit_2_with_a_message_and_make_no_store(string line, string message)
    {
        // Names a directory without creating it, so the last assertion shows that bad arguments
        // are refused before a store is opened.
        var dir = Path.Combine(Path.GetTempPath(), "bridge-op-" + Guid.NewGuid().ToString("N"));
        // Rows are split at single spaces, so no argument in them can contain one.
        var result = Run(dir, line.Split(' '));
        Assert.Equal(2, result.Code);
        Assert.Equal(message, result.Err.Trim());
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void A_code_over_the_limit_or_twice_is_refused_and_an_unknown_account_has_no_copy()
    {
        using var f = new BridgeFixture();
        f.Service.Dispose();
        Assert.Equal(2, Run(f.Directory, "codes", "add", new string('C', 129), "--money", "5").Code);
        Assert.Equal(0, Run(f.Directory, "codes", "add", "TWICE", "--money", "5").Code);
        var twice = Run(f.Directory, "codes", "add", "TWICE", "--money", "5");
        Assert.Equal((2, "The gift code TWICE exists already."), (twice.Code, twice.Err.Trim()));
        var nobody = Run(f.Directory, "cloud", "show", "Nobody\u001b[2J");
        Assert.Equal((2, "There is no account called Nobody\\u001b[2J."), (nobody.Code, nobody.Err.Trim()));
    }
}
