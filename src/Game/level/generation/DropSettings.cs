namespace Corvel.LevelEditor;

/// <summary>A drop option of a generated obstacle or enemy; by default it drops nothing.</summary>
public sealed class DropSettings
{
    public DropableItemType dropType = DropableItemType.None;
    public CurrencyType dropCurrencyType;
    public DuoInt dropItemsCount = new(1, 1);
    public DuoInt dropItemValue = new(1, 1);
}
