/*
 * Shares the drop values between authoring components whose objects can drop something. A subclass
 * calls WriteDrop from its WriteTo and ReadDrop from its ReadFields, so the drop travels with the
 * rest of the record.
 */
namespace Corvel.LevelEditor;

/// <summary>What a breakable placed object drops, as authored: no drop and an item value of 1 until set.</summary>
public abstract class SavableDrop : AbstractSavable
{
    public DropableItemType dropType = DropableItemType.None;
    public CurrencyType dropCurrencyType;
    public int dropItemsCount = 1;
    public float dropItemValue = 1f;

    public DropableItemType DropType
    {
        get => dropType;
        set => dropType = value;
    }

    public CurrencyType DropCurrencyType
    {
        get => dropCurrencyType;
        set => dropCurrencyType = value;
    }

    public int DropItemsCount
    {
        get => dropItemsCount;
        set => dropItemsCount = value;
    }

    public float DropItemValue
    {
        get => dropItemValue;
        set => dropItemValue = value;
    }

    /// <summary>
    /// Tells whether dropCurrencyType has a meaning for this drop; the currency is kept and saved
    /// for other drop types too.
    /// </summary>
    public bool IsDropACurrency => dropType == DropableItemType.Money;

    public bool HaveDrop => dropType != DropableItemType.None;

    protected void WriteDrop(AbstractLevelDataWithDrop record)
    {
        record.dropType = dropType;
        record.dropCurrencyType = dropCurrencyType;
        record.dropItemsCount = dropItemsCount;
        record.dropItemValue = dropItemValue;
    }

    /// <summary>
    /// Mirrors WriteDrop field for field. A value added to one must be added to the other, or it is
    /// lost when copied or saved.
    /// </summary>
    protected void ReadDrop(AbstractLevelDataWithDrop record)
    {
        dropType = record.dropType;
        dropCurrencyType = record.dropCurrencyType;
        dropItemsCount = record.dropItemsCount;
        dropItemValue = record.dropItemValue;
    }
}
