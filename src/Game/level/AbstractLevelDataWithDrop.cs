namespace Corvel;

/// <summary>A placed record of something that can be destroyed and then drops items.</summary>
public abstract class AbstractLevelDataWithDrop : AbstractLevelData
{
    public DropableItemType dropType = DropableItemType.Money;
    public CurrencyType dropCurrencyType = CurrencyType.Money;
    public int dropItemsCount = 1;
    public float dropItemValue;

    public DropableItemType DropType => dropType;

    public CurrencyType DropCurrencyType => dropCurrencyType;

    public int DropItemsCount => dropItemsCount;

    public float DropItemValue => dropItemValue;

    public bool IsMoneyType => dropType == DropableItemType.Money;
}
