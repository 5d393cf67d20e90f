namespace Brisko.NorvikSdk;

/// <summary>Tells views that show money to refresh after an online grant changed it.</summary>
public static class OnlineUiRefresh
{
    public static event Action? CurrencyChanged;

    public static void NotifyCurrencyChanged() => CurrencyChanged?.Invoke();

    internal static void ResetForColdStart() => CurrencyChanged = null;
}
