/*
 * Checks the interface parts that show and hand out money: the counter that follows the wallet and
 * the offer that trades a price for a reward. The constructor gives every test a wallet with 1200
 * money. Tests build an inactive host with Labelled, attach components with their fields set, and
 * only then activate it. From there wallet changes or button clicks drive the result, which is
 * read from the texts and the wallet.
 */
using Corvel.Tests.Framework;
using Corvel.Tests.Level;
using Engine;
using Engine.UI;

namespace Corvel.Tests.Progression;

[Collection(StaticServicesCollection.Name)]
public sealed class RewardsTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public RewardsTests() => CurrencyController.Init(new CurrencyDatabase
    {
        currencies = [new Currency { currencyType = CurrencyType.Money, defaultAmount = 1200, icon = "Money", data = new CurrencyData { dropTemplateName = DropModels.MONEY_COIN } }],
    }, f.World);

    public void Dispose() => f.Dispose();

    private static (SceneObject host, Text text) Labelled(World world, string name)
    {
        var host = new SceneObject(world, name);
        // Inactive from the start, so that what a component does on activation waits until its
        // fields and child objects are in place.
        host.SetActive(false);
        var text = new SceneObject(world, "Label", host.Transform).AddComponent<Text>();
        return (host, text);
    }

    [Fact]
    public void The_money_counter_follows_the_wallet_until_it_is_switched_to_another_currency()
    {
        var (host, text) = Labelled(f.World, "Counter");
        var icon = new SceneObject(f.World, "Icon", host.Transform).AddComponent<Image>();
        host.Attach(new CurrencyUIPanelSimple { text = text, icon = icon });
        host.SetActive(true);
        Assert.Equal("1.2K", text.Value);
        Assert.Equal("Money", icon.Sprite);

        // 1200 + 34 = 1234, shown with three digits as 1.23K. The test never calls the counter, so
        // the wallet's change has to reach it.
        CurrencyController.Add(CurrencyType.Money, 34);
        Assert.Equal("1.23K", text.Value);
        host.GetComponent<CurrencyUIPanelSimple>()!.SetAmount(999, format: false);
        Assert.Equal("999", text.Value);
    }

    [Fact]
    public void Money_that_leaves_the_counter_text_as_it_was_builds_no_string()
    {
        var (host, text) = Labelled(f.World, "Counter");
        host.Attach(new CurrencyUIPanelSimple { text = text });
        host.SetActive(true);
        CurrencyController.Set(CurrencyType.Money, 12500);
        var shown = text.Value;
        Assert.Equal("12.5K", shown);

        Assert.Equal(0L, Allocations.LeastOfFresh(() =>
        {
            // Puts the balance back to 12500 as preparation; only the returned action is measured.
            // Its twenty steps end at 12520, which still reads 12.5K, so no new string is needed.
            CurrencyController.Set(CurrencyType.Money, 12500);
            return () =>
            {
                for (var i = 0; i < 20; i++) CurrencyController.Add(CurrencyType.Money, 1);
            };
        }));
        Assert.Same(shown, text.Value);

        // 12520 + 100 = 12620, the first change here that alters the text.
        CurrencyController.Add(CurrencyType.Money, 100);
        Assert.Equal("12.6K", text.Value);
    }

    [Fact]
    public void A_once_only_offer_pays_once_charges_its_price_and_stays_hidden_on_the_next_visit()
    {
        var (host, label) = Labelled(f.World, "Offer");
        var amount = new SceneObject(f.World, "Amount", host.Transform).AddComponent<Text>();
        var button = new SceneObject(f.World, "Buy", host.Transform).AddComponent<Button>();
        // The holder gets no reference to this reward; the two are linked only by sitting on the
        // same host.
        host.Attach(new CurrencyReward { currencies = [new CurrencyReward.CurrencyData { amount = 5000, amountText = amount, formatTheNumber = true }] });
        var offer = host.Attach(new CurrencyRewardsHolder
        {
            rewardID = "starter", currencyButton = button, priceText = label, disableAfterPurchase = true,
            price = new CurrencyPrice { currencyType = CurrencyType.Money, price = 1000 },
        });
        var received = 0;
        offer.RewardReceived += () => received++;
        host.SetActive(true);
        Assert.Equal("x5K", amount.Value);
        Assert.Equal("<sprite name=Money>1000", label.Value);

        button.Click();
        // The click both takes the price and pays the reward, which leaves 5200.
        Assert.Equal(1200 - 1000 + 5000, CurrencyController.Get(CurrencyType.Money));
        Assert.Equal(1, received);
        Assert.False(host.ActiveSelf);
        // The purchase is remembered under a key made of a fixed prefix and the rewardID, so two
        // offers with the same ID share one record.
        Assert.True(SaveController.GetSaveObject<SimpleBoolSave>("CurrencyProduct_starter")!.Value);

        // A new host with the same rewardID acts as the next visit. It has no button, price or
        // text, so activation has to hide it without needing them.
        var (again, _) = Labelled(f.World, "Offer again");
        again.Attach(new CurrencyRewardsHolder { rewardID = "starter", disableAfterPurchase = true });
        again.SetActive(true);
        Assert.False(again.ActiveSelf);
    }
}
