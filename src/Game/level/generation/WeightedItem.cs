namespace Corvel.LevelEditor;

/// <summary>An option and how likely it is drawn, relative to the other options of its list.</summary>
public sealed class WeightedItem<T>
{
    public float weight = 1f;
    public T? item;

    public WeightedItem() { }

    public WeightedItem(float weight, T item)
    {
        this.weight = weight;
        this.item = item;
    }

    public float Weight => weight;

    public T? Item => item;
}
