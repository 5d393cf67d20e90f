/*
 * Checks the static wallet, CurrencyController: starting amounts, change reports, the limits of
 * int, duplicate entries and prices. Each wallet test builds a small database with Database and
 * Money and passes it to Init before it reads or changes an amount. The wallet and the save store
 * are static, so both classes belong to one collection, whose tests xUnit does not run in
 * parallel, and each test ends by disposing its fixture. The second class reaches the same wallet
 * through CurrencyInitModule instead of calling Init itself.
 */
using Corvel.Tests.Framework;
using Corvel.Tests.Level;
using Engine.Diagnostics;

namespace Corvel.Tests.Progression;

[Collection(StaticServicesCollection.Name)]
public sealed class CurrencyControllerTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public void Dispose() => f.Dispose();

    private static CurrencyDatabase Database(params Currency[] currencies) => new() { currencies = currencies };

    private static Currency Money(int defaultAmount = 50) =>
        new() { currencyType = CurrencyType.Money, defaultAmount = defaultAmount, data = new CurrencyData { dropTemplateName = DropModels.MONEY_COIN } };

    [Fact]
    public void A_first_start_gets_the_default_amount_and_a_stored_zero_stays_zero()
    {
        CurrencyController.Init(Database(Money()), f.World);
        Assert.Equal(50, CurrencyController.Get(CurrencyType.Money));
        CurrencyController.Set(CurrencyType.Money, 0);

        // The reset followed by a second Init imitates a restart with the save record still there.
        // The default of 50 may be used only when nothing is stored, so a stored 0 has to be told
        // apart from a missing amount.
        CurrencyController.ResetForColdStart();
        CurrencyController.Init(Database(Money()), f.World);
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Money));
        // Init also has to register the drop pool, here after a reset.
        Assert.True(PoolManager.HasPool("Money Drop"));
    }

    [Fact]
    public void Each_change_stores_marks_the_save_and_reports_its_difference()
    {
        CurrencyController.Init(Database(Money(10)), f.World);
        var differences = new List<int>();
        // Kept in a variable because unsubscribing needs the same delegate; a second lambda with
        // the same body would not match it.
        CurrencyCallback callback = (_, d) => differences.Add(d);
        CurrencyController.SubscribeGlobalCallback(callback);

        CurrencyController.Add(CurrencyType.Money, 15);
        CurrencyController.Substract(CurrencyType.Money, 5);
        // The balance is already 10 + 15 - 5 = 20, so this Set changes nothing and still reports a
        // difference of 0.
        CurrencyController.Set(CurrencyType.Money, 20);
        CurrencyController.UnsubscribeGlobalCallback(callback);
        // Made after unsubscribing: the stored amount becomes 21, but the list gets no fourth
        // entry.
        CurrencyController.Add(CurrencyType.Money, 1);

        Assert.Equal([15, -5, 0], differences);
        Assert.True(SaveController.IsSaveRequired);
        Assert.Equal(21, SaveController.GetSaveObject<Currency.Save>("currency:0")!.amount);
    }

    [Fact]
    public void Spending_beyond_the_balance_goes_negative()
    {
        CurrencyController.Init(Database(Money(10)), f.World);
        // 10 - 30 gives -20, as Substract has no floor at zero. A caller that must not overspend
        // has to ask HasAmount first.
        CurrencyController.Substract(CurrencyType.Money, 30);
        Assert.Equal(-20, CurrencyController.Get(CurrencyType.Money));
        Assert.False(CurrencyController.HasAmount(CurrencyType.Money, 0));
        Assert.True(CurrencyController.HasAmount(CurrencyType.Money, -20));
    }

    /// <summary>
    /// The difference reported is what was really added, not what was asked for: from 2147483637,
    /// adding 585 stops at the limit and reports 10. The last case lands exactly on the limit, so
    /// it loses nothing and gives no warning.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 585, int.MaxValue, 0, "[Currency Syste]: Money would reach 2147484232; it stays at 2147483647.")]
    [InlineData(int.MaxValue - 10, 585, int.MaxValue, 10, "[Currency Syste]: Money would reach 2147484222; it stays at 2147483647.")]
    [InlineData(int.MinValue + 5, -20, int.MinValue, -5, "[Currency Syste]: Money would reach -2147483663; it stays at -2147483648.")]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue, 10, null)]
    public void Money_stops_at_its_limits_instead_of_wrapping(int start, int added, int expected, int difference, string? warning)
    {
        CurrencyController.Init(Database(Money(start)), f.World);
        var differences = new List<int>();
        CurrencyController.SubscribeGlobalCallback((_, d) => differences.Add(d));

        CurrencyController.Add(CurrencyType.Money, added);

        Assert.Equal(expected, CurrencyController.Get(CurrencyType.Money));
        Assert.Equal([difference], differences);
        Assert.Equal(warning is null ? [] : [warning], f.Log.Warnings);
    }

    [Fact]
    public void Spending_below_the_lowest_amount_stays_there()
    {
        CurrencyController.Init(Database(Money(int.MinValue + 1)), f.World);
        // The exact result, -2147483647 - 2147483647, lies far below the range of int and has to
        // stop at int.MinValue.
        CurrencyController.Substract(CurrencyType.Money, int.MaxValue);
        Assert.Equal(int.MinValue, CurrencyController.Get(CurrencyType.Money));
        // int.MinValue has no positive counterpart in int, so negating it and adding would go
        // wrong. The subtraction needs a wider type to reach 0 from here.
        CurrencyController.Substract(CurrencyType.Money, int.MinValue);
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Money));
    }

    [Fact]
    public void A_currency_listed_twice_is_reported_and_the_first_one_wins()
    {
        var first = Money(5);
        var second = Money(99);
        CurrencyController.Init(Database(first, second), f.World);
        Assert.Contains("[Currency Syste]: Currency with type Money added to database twice!", f.Log.Errors);
        Assert.Same(first, CurrencyController.GetCurrency(CurrencyType.Money));
        // The second entry loses the lookup but still gets a save object, so code holding it does
        // not meet null.
        Assert.NotNull(second.save);
    }

    [Fact]
    public void The_price_reads_the_wallet_and_writes_itself_with_its_icon()
    {
        CurrencyController.Init(Database(Money(150)), f.World);
        // Price and balance are both 150, which checks that having exactly enough counts as
        // enough.
        var price = new CurrencyPrice { currencyType = CurrencyType.Money, price = 150 };
        Assert.Equal("<sprite name=Money>150", price.GetTextWithIcon());
        Assert.True(price.EnoughMoneyOnBalance());
        price.SubstractFromBalance();
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Money));
        Assert.False(price.EnoughMoneyOnBalance());
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

[Collection(StaticServicesCollection.Name)]
public sealed class CurrencyInitModuleTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public void Dispose()
    {
        // Clears the Initializer's static state too, so that the next test does not meet the one
        // made here.
        Initializer.ResetForColdStart();
        f.Dispose();
    }

    [Fact]
    public void The_module_reads_the_shipped_currencies_and_binds_the_wallet()
    {
        // The module is given neither a world nor a database, so an Initializer has to exist in
        // the fixture's world before CreateComponent runs.
        new Engine.SceneObject(f.World, "Initializer").AddComponent<Initializer>();
        var module = new CurrencyInitModule();
        Assert.Equal("Currencies", module.ModuleName);
        module.CreateComponent();

        Assert.True(CurrencyController.IsInitialized);
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Money));
        Assert.True(PoolManager.HasPool("Money Drop"));
        Assert.Empty(f.Log.Errors);
    }
}
