using System.Text.Json.Serialization;
using Engine;

namespace Corvel;

/// <summary>One currency of the wallet: its start amount, icon, drop settings and its persisted amount.</summary>
public sealed class Currency
{
    public CurrencyType currencyType;
    public int defaultAmount;
    public string icon = "";
    public CurrencyData data = new();
    public FloatingCloudCase floatingCloud = new();

    [JsonIgnore]
    public Save? save;

    public event CurrencyCallback? OnCurrencyChanged;

    public CurrencyType CurrencyType => currencyType;

    public int DefaultAmount => defaultAmount;

    public string Icon => icon;

    public CurrencyData Data => data;

    public FloatingCloudCase FloatingCloud => floatingCloud;

    /// <summary>The stored amount; writing it directly raises no event and reaches no cloud sync.</summary>
    public int Amount
    {
        get => save?.amount ?? 0;
        set
        {
            if (save is not null) save.amount = value;
        }
    }

    public string AmountFormatted => CurrencyHelper.Format(Amount);

    public void Init(World world) => data.Init(this, world);

    public void InvokeChangeEvent(int difference) => OnCurrencyChanged?.Invoke(this, difference);

    /// <summary>The persisted amount; -1 means never stored.</summary>
    public sealed class Save : ISaveObject
    {
        public int amount = -1;

        public void Flush()
        {
        }
    }

    /// <summary>Settings read by the flying-coins effect.</summary>
    public sealed class FloatingCloudCase
    {
        public bool addToCloud;
        public float radius;

        [JsonPropertyName("specialTemplate")]
        public string specialTemplateName = "";

        [JsonIgnore]
        public Template? specialTemplate;
        public string appearAudioClip = "";
        public string collectAudioClip = "";
    }
}
