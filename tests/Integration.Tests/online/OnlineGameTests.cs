/*
 * Plays whole online flows in the in-process game: redeeming a gift code, buying a pack, moving to
 * a second device, and starting up when the bridge cannot be used. Each test builds a game on a
 * fresh directory, runs frames until a condition holds, acts through the game's own calls or by
 * clicking the bridge's overlay, and then checks money, ledger and log. Money, level and ledger
 * are static, so they describe whichever game is running and must be read before it is disposed.
 */
using Brisko.NorvikSdk;
using Brisko.Online;
using Corvel;
using LocalBridge;

namespace Integration.Tests.Online;

[Collection(InProcessGameCollection.NAME)]
public sealed class OnlineGameTests
{
    [Fact]
    public void A_code_made_with_the_operator_command_is_redeemed_once_and_refused_the_second_time()
    {
        var dir = InProcessGame.NewDirectory();
        var output = new StringWriter();
        // The code is added before the game starts, in the same data directory, so the game's
        // bridge finds it in its store. Exit code 0 means the command was accepted.
        Assert.Equal(0, BridgeOperator.Run(["codes", "add", "SPRING500", "--money", "500", "--uses", "100", "--expires", "2099-06-30", "--data-dir", dir], dir, output, new StringWriter()));

        using var game = new InProcessGame(dir);
        game.RunUntil(() => game.AtMainMenu, "at the main menu");
        var before = InProcessGame.Money;

        var overlay = GiftCodeOverlay.Show()!;
        // The spaces around the code are deliberate: the claim must succeed in spite of them.
        overlay.codeInput!.SetValueWithoutNotify("  SPRING500 ");
        overlay.Claim();
        // Claim has to set IsBusy before it returns; otherwise the wait below would end at once,
        // without an answer.
        Assert.True(overlay.IsBusy);
        game.RunUntil(() => !overlay.IsBusy, "answered");
        Assert.Equal("Received: Coinsx500", overlay.statusText!.Value);
        Assert.Equal(before + 500, InProcessGame.Money);

        // The code allows 100 uses, so this refusal comes from the player having used it and not
        // from the code running out.
        overlay.Claim();
        game.RunUntil(() => !overlay.IsBusy, "answered again");
        Assert.Equal("You have already used this gift code.", overlay.statusText!.Value);
        Assert.Equal(before + 500, InProcessGame.Money);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_pack_paid_on_the_payment_sheet_arrives_once()
    {
        using var game = new InProcessGame(InProcessGame.NewDirectory());
        game.RunUntil(() => game.AtMainMenu, "at the main menu");
        var before = InProcessGame.Money;

        NorvikSdkBridge.StartPurchase("com.brisko.gp499");
        game.ClickOverlay(label => label.StartsWith("Pay", StringComparison.Ordinal), "the payment sheet");
        // Waits for the purchase to finish as well as for the money, since the credit can show
        // before the flow has ended.
        game.RunUntil(() => InProcessGame.Money > before && !NorvikSdkHost.IsPurchaseBusy, "credited");
        // At 1/60 s a frame this is two seconds of game time, in which a second grant would show
        // up.
        game.Frames(120);

        Assert.Equal(before + 800, InProcessGame.Money);
        Assert.True(NorvikSdkTransactionLedger.Instance.ProcessedTransactions.Count == 1);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Progress_follows_the_account_to_a_second_device_and_nothing_is_granted_twice()
    {
        // The store lies in a directory of its own, so the two devices share only the bridge's
        // data and no local save.
        var store = Path.Combine(InProcessGame.NewDirectory(), "shared-bridge.db");
        var first = InProcessGame.NewDirectory();
        var second = InProcessGame.NewDirectory();
        int money;
        int level;
        using (var game = new InProcessGame(first, store, "sam"))
        {
            game.RunUntil(() => game.AtMainMenu, "at the main menu on the first device");
            NorvikSdkBridge.StartPurchase("com.brisko.gp99");
            game.ClickOverlay(label => label.StartsWith("Pay", StringComparison.Ordinal), "the payment sheet");
            game.RunUntil(() => NorvikSdkTransactionLedger.Instance.ProcessedTransactions.Count == 1 && !NorvikSdkHost.IsPurchaseBusy, "credited");
            // Level and money are changed after the purchase, so the cloud copy has to carry more
            // than the pack.
            GameController.SetLevelNumber(3);
            CurrencyController.Add(CurrencyType.Money, 40);
            SaveController.MarkAsSaveIsRequired();
            SaveController.Save(true, false);
            NorvikSdkBridge.SaveCloudNow("test");
            // Frames run before IsIdle is asked, to give the cloud save time to get under way.
            game.Frames(60);
            game.RunUntil(() => game.Bridge.IsIdle, "with the cloud copy written");
            // Read inside the using block, because disposing the game resets the process-wide
            // services.
            money = InProcessGame.Money;
            level = GameController.LevelNumber;
        }

        using (var game = new InProcessGame(second, store, "sam"))
        {
            game.RunUntil(() => game.AtMainMenu, "at the main menu on the second device");
            // Leaves two seconds of game time for a replayed purchase to be granted again, which
            // the checks below would catch.
            game.Frames(120);
            Assert.Equal(money, InProcessGame.Money);
            Assert.Equal(level, GameController.LevelNumber);
            Assert.Single(NorvikSdkTransactionLedger.Instance.ProcessedTransactions);
            Assert.Empty(game.Log.Errors);
        }
    }

    [Fact]
    public void A_broken_bridge_store_or_declined_terms_keep_the_loading_screen_with_its_message_and_the_save_untouched()
    {
        var dir = InProcessGame.NewDirectory();
        using (var first = new InProcessGame(dir))
        {
            first.RunUntil(() => first.AtMainMenu, "at the main menu");
            CurrencyController.Add(CurrencyType.Money, 30);
            SaveController.MarkAsSaveIsRequired();
            SaveController.Save(true, false);
        }
        // Read after the first game is disposed, since Dispose waits for save writes still under
        // way.
        var save = File.ReadAllBytes(Path.Combine(dir, "save"));
        var store = Path.Combine(dir, "bridge.db");
        File.Copy(store, store + ".good");

        File.WriteAllBytes(store, new byte[4096]);
        var broken = File.ReadAllBytes(store);
        using (var game = new InProcessGame(dir))
        {
            AssertBlocked(game);
            // A blocked start must leave the store byte for byte as it was, neither repaired nor
            // created anew.
            Assert.Equal(broken, File.ReadAllBytes(store));
        }
        // Compared after the blocked game is disposed, so a save made on quitting would be noticed
        // too.
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(dir, "save")));

        // A new device whose player declines the Terms of Service.
        var declining = InProcessGame.NewDirectory();
        // With no account given, the bridge has nobody to sign in and shows its sign-in screen.
        using (var game = new InProcessGame(declining, account: null))
        {
            game.ClickOverlay(label => label == "New account", "the sign-in screen");
            foreach (var c in "dana") game.World.Input.QueueTypedCharacter(c);
            // The typed characters are only queued; these frames let the text field take them
            // before the button is clicked.
            game.Frames(2);
            game.ClickOverlay(label => label == "Create account", "the new account screen");
            game.ClickOverlay(label => label == "Decline", "the legal documents");
            AssertBlocked(game);
        }
    }

    /// <summary>
    /// Checks that start-up is blocked and stays so: after 120 more frames the loading scene must
    /// still be active. The log lines are matched by their beginning, which leaves the error code
    /// open, so one check serves both the broken store and the declined terms.
    /// </summary>
    private static void AssertBlocked(InProcessGame game)
    {
        game.RunUntil(() => NorvikSdkHost.IsBootstrapBlocked, "blocked");
        game.Frames(120);
        Assert.Equal("Loading", game.World.Scenes.Active.Name);
        Assert.Equal("Online services could not be started. Please restart the game.", GameLoading.LoadingMessage);
        Assert.Contains(game.Log.Errors, e => e.StartsWith("BriskoNorvikSdkBootstrap: bootstrap blocked. errorCode=", StringComparison.Ordinal));
        Assert.Contains(game.Log.Errors, e => e.StartsWith("OnlineBootstrapLoadingTask: online bootstrap is blocked. errorCode=", StringComparison.Ordinal));
    }
}
