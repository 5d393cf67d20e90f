/*
 * Checks the toast and loading panel of the system message module, and the upgrade rows of the
 * main menu. The message tests mostly need an instance that the plain scene fixture does not
 * supply, so a helper registers and instantiates its template first. Timing is counted in frames,
 * with 60 frames taken as one second. The row tests change money or upgrade levels through the
 * controllers and expect the row to follow at once, without a frame in between.
 */
using Corvel;
using Corvel.Upgrades;
using Game.Tests.Startup;

namespace Game.Tests.Progression.Screens;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class SystemMessageAndUpgradeRowTests
{
    /// <summary>
    /// The template has to be registered before Find can return it, and the instance is created
    /// while the fixture is being set up; two frames then let it start.
    /// </summary>
    private static GameSceneFixture WithSystemMessage()
    {
        var game = new GameSceneFixture(world =>
        {
            SystemMessageTemplate.Register(world.Templates);
            world.Templates.Find("UI/SystemMessage")!.Instantiate(world).DontDestroyOnLoad();
        });
        game.Frames(2);
        return game;
    }

    [Fact]
    public void A_toast_requested_while_the_loading_panel_shows_is_dropped()
    {
        using var game = WithSystemMessage();
        SystemMessage.ShowLoadingPanel();
        SystemMessage.ChangeLoadingMessage("Connecting");
        SystemMessage.ShowMessage("dropped", 1f);
        Assert.False(SystemMessage.IsMessageVisible);
        Assert.True(SystemMessage.IsLoadingActive);
        var icon = SystemMessage.Instance!.loadingIconRectTransform!.Transform;
        game.Frames(60);
        // Angles are read in the range 0 to 360, so a turn of -50 degrees appears as 310, the
        // middle of this range.
        Assert.InRange(icon.LocalEulerAngles.Z, 300f, 320f); // about -50 degrees in one second

        SystemMessage.HideLoadingPanel();
        SystemMessage.ShowMessage("hello", 1f);
        Assert.True(SystemMessage.IsMessageVisible);
        Assert.Equal("hello", SystemMessage.CurrentMessage);
        game.Frames(40);
        SystemMessage.ShowMessage("again", 1f); // replaces the text and restarts the wait
        // Here 90 frames have passed since "hello", beyond its one second, but only 50 since
        // "again". The toast is still up only because the second call restarted the wait; 60
        // frames later that wait is over too.
        game.Frames(50);
        Assert.True(SystemMessage.IsMessageVisible);
        Assert.Equal("again", SystemMessage.CurrentMessage);
        game.Frames(60);
        Assert.False(SystemMessage.IsMessageVisible);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void A_tap_on_the_toast_dismisses_it_before_its_time()
    {
        using var game = WithSystemMessage();
        SystemMessage.ShowMessage("tap me", 10f);
        var tap = SystemMessage.Instance!.messageText!.SceneObject.GetComponent<Engine.UI.Button>()!;
        tap.Click();
        // 25 frames is far short of the ten seconds requested, so only the tap can have closed the
        // toast.
        game.Frames(25);
        Assert.False(SystemMessage.IsMessageVisible);
    }

    [Fact]
    public void Without_an_instance_a_toast_is_reported()
    {
        using var game = new GameSceneFixture();
        SystemMessage.UnloadStatic();
        SystemMessage.ShowMessage("lost", 1f);
        Assert.Contains("[System Message]: ShowMessage() method has called, but module isn't initialized!", game.Errors());
    }

    [Theory]
    [InlineData(1.23456f, "1.23")]
    [InlineData(2f, "2")]
    [InlineData(1.5f, "1.5")]
    [InlineData(2.25f, "2.25")]
    public void Row_values_are_rounded_to_two_decimals_in_shortest_form(float value, string shown) =>
        Assert.Equal(shown, UIUpgradeItem.FormatValue(value));

    [Fact]
    public void Exactly_the_price_enables_a_row_and_buying_refreshes_every_row()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        var rows = UIController.GetPage<UIMainMenu>()!.upgradesPanel!.upgradeItems;
        Assert.Equal(3, rows.Count);
        var row = rows[0];
        var price = row.Upgrade!.GetNextStage()!.price;
        // One unit below the price must leave the button disabled and the exact price must enable
        // it, which pins the comparison as "at least".
        CurrencyController.Set(CurrencyType.Money, price - 1);
        Assert.False(row.upgradeButton!.Interactable);
        var sounds = new List<string>();
        UISound.Player = (clip, _, _) => sounds.Add(clip);
        CurrencyController.Set(CurrencyType.Money, price);
        Assert.True(row.upgradeButton.Interactable);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), row.costText!.Value);

        var level = row.Upgrade.UpgradeLevel;
        row.upgradeButton.Click();
        Assert.Equal(["buttonSound"], sounds);
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Money));
        Assert.Equal(level + 1, row.Upgrade.UpgradeLevel);
        // The purchase took the whole balance, so rows that were not clicked must also have
        // refreshed to turn their buttons off.
        for (var i = 0; i < rows.Count; i++) Assert.False(rows[i].upgradeButton!.Interactable);
        Assert.Equal(UIUpgradeItem.FormatValue(row.Upgrade.GetCurrentStage()!.value), row.valueText!.Value);
    }

    [Fact]
    public void Buying_the_last_stage_hides_the_row_at_once()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        var row = UIController.GetPage<UIMainMenu>()!.upgradesPanel!.upgradeItems[1];
        var upgrade = row.Upgrade!;
        // Leaves exactly one stage to buy: with 10 stages the level becomes 8, and the click
        // raises it to 9, the last.
        upgrade.UpgradeLevel = upgrade.UpgradesCount - 2;
        CurrencyController.Set(CurrencyType.Money, upgrade.GetNextStage()!.price);
        // The level was written directly, not bought, so the upgrade notification is raised by
        // hand before the click.
        upgrade.InvokeOnUpgraded();
        row.upgradeButton!.Click();
        Assert.True(upgrade.IsMaxedOut);
        Assert.False(row.SceneObject.ActiveSelf);
    }
}
