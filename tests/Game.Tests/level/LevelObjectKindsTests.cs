/*
 * Ties the table in LevelObjectKinds to the list fields of LevelsDatabase and LevelData by
 * reflection, so a list added to either class without a matching kind fails. Fields are matched to
 * kinds by their JSON names, and the kind's accessors must then return the very list the field
 * holds. The last test pins the orders of laying, clearing and pooling.
 */
using System.Reflection;
using System.Text.Json.Serialization;

namespace Corvel.Tests.Level;

/// <summary>Each list of models in the database and of records in a level is described by exactly one kind.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class LevelObjectKindsTests
{
    /// <summary>
    /// The name the list has in the JSON files: the attribute's if there is one, otherwise the
    /// field's own.
    /// </summary>
    private static string JsonName(FieldInfo f) => f.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? f.Name;

    /// <summary>
    /// Takes public instance fields of type List&lt;T&gt; where T is TElement or derives from it.
    /// Other lists drop out, which is why cameraData and levels are absent from the expected names.
    /// </summary>
    private static IEnumerable<FieldInfo> ListsOf<TOwner, TElement>() =>
        typeof(TOwner).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f =>
            f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)
            && typeof(TElement).IsAssignableFrom(f.FieldType.GetGenericArguments()[0]));

    [Fact]
    public void Every_model_list_of_the_database_has_one_kind_that_reads_it()
    {
        var db = new LevelsDatabase();
        var lists = ListsOf<LevelsDatabase, AbstractData>().ToList();
        // An ordered comparison, so it depends on the order in which reflection returns the fields
        // as well as on their names.
        Assert.Equal(
            ["boostersData", "obstaclesData", "enemiesData", "finishData", "roadsData", "environmentData", "gatesData", "charactersData", "gunsData", "bonusStages"],
            lists.Select(JsonName));
        foreach (var field in lists)
        {
            var kind = Assert.Single(LevelObjectKinds.All, k => k.CatalogueList == JsonName(field));
            // Same instance, not merely equal contents: two empty lists would compare equal and
            // hide a kind wired to the wrong list.
            Assert.Same(field.GetValue(db), kind.Models(db));
        }
        // Each list has one kind by now, so equal counts leave no room for a kind without a list.
        Assert.Equal(lists.Count, LevelObjectKinds.All.Count);
    }

    [Fact]
    public void Every_record_list_of_a_level_has_one_placed_kind_that_reads_and_fills_it()
    {
        var level = new LevelData();
        var lists = ListsOf<LevelData, AbstractLevelData>().ToList();
        Assert.Equal(
            ["gatesData", "boostersData", "obstaclesData", "enemiesData", "finishLevelData", "roadsData", "environmentLevelData"],
            lists.Select(JsonName));
        foreach (var field in lists)
        {
            var kind = Assert.Single(LevelObjectKinds.Placed, k => k.PlacedList == JsonName(field));
            Assert.Same(field.GetValue(level), kind.Placed(level));
            var record = kind.NewRecord();
            Assert.IsAssignableFrom(field.FieldType.GetGenericArguments()[0], record);
            kind.Add(level, record);
            // The level started empty, so a single record found here shows that Add wrote to the
            // list Placed reads.
            Assert.Same(record, Assert.Single(kind.Placed(level)));
        }
        Assert.Equal(lists.Count, LevelObjectKinds.Placed.Count);
        // Sets ignore order, so this only proves that whatever is laid is also cleared; the orders
        // themselves are pinned below.
        Assert.Equal(LevelObjectKinds.Placed.ToHashSet(), LevelObjectKinds.ClearOrder.ToHashSet());
    }

    [Fact]
    public void A_level_is_laid_and_taken_down_in_fixed_orders()
    {
        Assert.Equal(["gate", "obstacle", "scenery", "road", "finish", "enemy", "booster"], LevelObjectKinds.Placed.Select(k => k.PlacedWord));
        Assert.Equal(["gate", "booster", "obstacle", "scenery", "enemy", "finish", "road"], LevelObjectKinds.ClearOrder.Select(k => k.PlacedWord));
        // Pooled holds the seven placed kinds plus Gun and Character; of the ten catalogue lists
        // only the bonus stages have no entry here.
        Assert.Equal(["Gate", "Obstacle", "Gun", "Environment", "Enemy", "Booster", "Finish", "Character", "Road"], LevelObjectKinds.Pooled.Select(k => k.Kind.Word));
    }
}
