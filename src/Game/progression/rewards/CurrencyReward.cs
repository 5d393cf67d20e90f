using System.Globalization;
using Engine.UI;

namespace Corvel;

/// <summary>A reward of one or more amounts of money.</summary>
public sealed class CurrencyReward : Reward
{
    public CurrencyData[] currencies = [];
    public bool spawnCurrencyCloud;
    public CurrencyType currencyCloudType = CurrencyType.Money;
    public int cloudElementsAmount = 10;
    public RectTransform? currencyCloudSpawnPoint;
    public RectTransform? currencyCloudTargetPoint;

    public override void Init()
    {
        for (var i = 0; i < currencies.Length; i++)
        {
            var entry = currencies[i];
            if (entry.currencyImage is not null && CurrencyController.IsInitialized)
                entry.currencyImage.Sprite = CurrencyController.GetCurrency(entry.currencyType).icon;
            if (entry.amountText is null) continue;
            var format = string.IsNullOrEmpty(entry.textFormating) ? "{0}" : entry.textFormating;
            var number = entry.formatTheNumber ? CurrencyHelper.Format(entry.amount) : entry.amount.ToString(CultureInfo.InvariantCulture);
            entry.amountText.Value = string.Format(CultureInfo.InvariantCulture, format, number);
        }
    }

    /// <summary>
    /// Credits every entry: with <see cref="spawnCurrencyCloud"/>, when the flying coins reach their target;
    /// otherwise, or when no coins can fly (no points, no registered cloud), at once, so a reward is never lost
    /// to a missing effect.
    /// </summary>
    public override void ApplyReward()
    {
        if (spawnCurrencyCloud && currencyCloudSpawnPoint is { } start && currencyCloudTargetPoint is { } target
            && FloatingCloud.IsRegistered(currencyCloudType.ToString())
            && FloatingCloud.SpawnCurrency(currencyCloudType.ToString(), start, target, cloudElementsAmount, null, Credit) is not null)
            return;
        Credit();
    }

    private void Credit()
    {
        for (var i = 0; i < currencies.Length; i++) CurrencyController.Add(currencies[i].currencyType, currencies[i].amount);
    }

    public sealed class CurrencyData
    {
        public CurrencyType currencyType = CurrencyType.Money;
        public int amount;
        public Image? currencyImage;
        public Text? amountText;
        public string textFormating = "x{0}";
        public bool formatTheNumber;
    }
}
