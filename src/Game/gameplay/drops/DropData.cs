namespace Corvel;

/// <summary>One dropped item: what it is, in which currency, and how much it gives.</summary>
public sealed class DropData
{
    public DropableItemType dropType;
    public CurrencyType currencyType;
    public int amount;

    public DropData()
    {
    }

    public DropData(DropableItemType dropType, CurrencyType currencyType, int amount)
    {
        this.dropType = dropType;
        this.currencyType = currencyType;
        this.amount = amount;
    }

    /// <summary>The item a destroyed object drops, built from its record: the value truncated to a whole number.</summary>
    public static DropData From(AbstractLevelDataWithDrop record) =>
        new(record.dropType, record.dropCurrencyType, TruncatedAmount(record.dropItemValue));

    /// <summary>
    /// <paramref name="made"/> when it still describes <paramref name="record"/>'s item, else a new one from the
    /// record: an object that drops many items makes their data once.
    /// </summary>
    public static DropData From(AbstractLevelDataWithDrop record, DropData? made) =>
        made is not null && made.dropType == record.dropType && made.currencyType == record.dropCurrencyType
            && made.amount == TruncatedAmount(record.dropItemValue)
            ? made
            : From(record);

    /// <summary>A drop value cut to a whole number towards zero; values out of range stay within the integers.</summary>
    public static int TruncatedAmount(float value)
    {
        if (float.IsNaN(value)) return 0;
        var t = MathF.Truncate(value);
        if (t >= int.MaxValue) return int.MaxValue;
        if (t <= int.MinValue) return int.MinValue;
        return (int)t;
    }

    public DropData Clone() => new(dropType, currencyType, amount);
}
