using Brisko.NorvikSdk;
using Engine;
using Engine.Diagnostics;

namespace Corvel;

/// <summary>The wallet. Amounts live only in the currencies' save records; every change is reported to the cloud sync.</summary>
public static class CurrencyController
{
    public const string SAVE_NAME_PREFIX = "currency:";

    private static Currency[] currencies = [];
    private static Dictionary<CurrencyType, int> currenciesLink = new();
    private static bool isInitialized;
    private static Log? log;

    public static Currency[] Currencies => currencies;

    public static bool IsInitialized => isInitialized;

    /// <summary>Binds the wallet in the world of the live initializer.</summary>
    public static void Init(CurrencyDatabase database)
    {
        var world = Initializer.HostObject?.World;
        if (world is null) return;
        Init(database, world);
    }

    public static void Init(CurrencyDatabase database, World world)
    {
        if (isInitialized) return;
        log = world.Log;
        currencies = database.currencies;
        for (var i = 0; i < currencies.Length; i++) currencies[i].Init(world);

        currenciesLink = new Dictionary<CurrencyType, int>();
        for (var i = 0; i < currencies.Length; i++)
        {
            if (!currenciesLink.TryAdd(currencies[i].currencyType, i))
                log.Error($"[Currency Syste]: Currency with type {currencies[i].currencyType} added to database twice!");
        }

        for (var i = 0; i < currencies.Length; i++)
        {
            var save = SaveController.GetSaveObject<Currency.Save>(SAVE_NAME_PREFIX + (int)currencies[i].currencyType);
            if (save is null) continue;
            if (save.amount == -1) save.amount = currencies[i].defaultAmount;
            currencies[i].save = save;
        }
        isInitialized = true;
    }

    public static void ResetForColdStart() => isInitialized = false;

    public static void UnloadStatic()
    {
        currencies = [];
        currenciesLink = new Dictionary<CurrencyType, int>();
        isInitialized = false;
        log = null;
    }

    public static Currency GetCurrency(CurrencyType type) => currencies[currenciesLink[type]];

    public static int Get(CurrencyType type) => GetCurrency(type).Amount;

    public static bool HasAmount(CurrencyType type, int amount) => Get(type) >= amount;

    /// <summary>Adds to the amount; a sum beyond the 32-bit range stays at its limit (with a warning) rather than wrapping.</summary>
    public static void Add(CurrencyType type, int amount)
    {
        var currency = GetCurrency(type);
        var previous = currency.Amount;
        Change(currency, Saturate(currency, (long)previous + amount), amount, previous);
    }

    /// <summary>Takes from the amount with no check (it may go below zero); it stays at the 32-bit limit rather than wrapping.</summary>
    public static void Substract(CurrencyType type, int amount)
    {
        var currency = GetCurrency(type);
        var previous = currency.Amount;
        Change(currency, Saturate(currency, (long)previous - amount), -(long)amount, previous);
    }

    public static void Set(CurrencyType type, int amount)
    {
        var currency = GetCurrency(type);
        Change(currency, amount, 0, currency.Amount);
    }

    public static void SubscribeGlobalCallback(CurrencyCallback callback)
    {
        for (var i = 0; i < currencies.Length; i++) currencies[i].OnCurrencyChanged += callback;
    }

    public static void UnsubscribeGlobalCallback(CurrencyCallback callback)
    {
        for (var i = 0; i < currencies.Length; i++) currencies[i].OnCurrencyChanged -= callback;
    }

    /// <summary>Money that rose, or fell towards zero, touches the wallet for the cloud; a fall deeper below zero does not.</summary>
    public static void NotifyOnlineWalletChanged(CurrencyType type, int previous, int current)
    {
        if (IsReportedToCloud(type, previous, current)) NorvikSdkCloudBridge.TouchWallet("currency_money");
    }

    internal static bool IsReportedToCloud(CurrencyType type, int previous, int current)
    {
        if (type != CurrencyType.Money || previous == current) return false;
        return current > previous || Math.Abs((long)current) < Math.Abs((long)previous);
    }

    // The difference reported is the one asked for, unless the amount stopped at a limit: then it is the change made.
    private static void Change(Currency currency, int amount, long difference, int previous)
    {
        currency.Amount = amount;
        SaveController.MarkAsSaveIsRequired();
        var made = (long)amount - previous;
        currency.InvokeChangeEvent(made != difference && difference != 0 ? (int)made : (int)difference);
        NotifyOnlineWalletChanged(currency.currencyType, previous, amount);
    }

    private static int Saturate(Currency currency, long amount)
    {
        if (amount is >= int.MinValue and <= int.MaxValue) return (int)amount;
        var limit = amount > int.MaxValue ? int.MaxValue : int.MinValue;
        log?.Warning($"[Currency Syste]: {currency.currencyType} would reach {amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}; it stays at {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return limit;
    }
}
