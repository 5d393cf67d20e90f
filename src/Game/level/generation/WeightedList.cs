using Engine;
using Engine.Diagnostics;

namespace Corvel.LevelEditor;

/// <summary>Options drawn at random in proportion to their weights.</summary>
public class WeightedList<T>
{
    public List<WeightedItem<T>> items;

    public WeightedList() => items = new();

    /// <summary>A list around <paramref name="items"/>: the list is shared, not copied.</summary>
    public WeightedList(List<WeightedItem<T>> items) => this.items = items;

    public List<WeightedItem<T>> Items => items;

    public float TotalWeight
    {
        get
        {
            var total = 0f;
            for (var i = 0; i < items.Count; i++) total += items[i].weight;
            return total;
        }
    }

    public void Add(WeightedItem<T> item) => items.Add(item);

    /// <summary>
    /// One option, drawn with the shared generator: r from [0, total weight], then the first item whose running
    /// sum of weights reaches r. An empty list yields none; all-zero weights yield the first item.
    /// </summary>
    public T? GetRandomItem(RandomSource random, Log log)
    {
        if (items is null || items.Count == 0)
        {
            log.Error("Weighted list can't be empty");
            return default;
        }
        var total = TotalWeight;
        if (total == 0f)
        {
            log.Warning("All weights are 0. Returning element with index 0.");
            return items[0].item;
        }
        return Pick(random.Value * total);
    }

    /// <summary>The item a draw of <paramref name="r"/> in [0, total weight] selects.</summary>
    public T? Pick(float r)
    {
        var sum = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            sum += items[i].weight;
            if (r <= sum) return items[i].item;
        }
        return items[0].item;
    }
}
