/*
 * Tests the weighted draw and the number ranges that level generation picks from. Pick maps a
 * given number to an item, while GetRandomItem draws from the random source and logs when the list
 * is empty or weighs nothing. xUnit creates the class anew for each test, so each one starts from
 * seed 5 with an empty log.
 */
using Corvel.LevelEditor;
using Engine;
using Engine.Diagnostics;

namespace Corvel.Tests.Level.Generation;

public sealed class WeightedListTests
{
    private readonly Log log = new();
    private readonly CapturingLogSink sink = new();
    private readonly RandomSource random = new(5);

    public WeightedListTests() => log.AddSink(sink);

    [Fact]
    public void A_list_whose_only_item_weighs_nothing_yields_it_with_a_warning()
    {
        var list = new WeightedList<string>();
        list.Add(new WeightedItem<string>(0f, "only"));
        Assert.Equal("only", list.GetRandomItem(random, log));
        Assert.True(sink.Contains(LogLevel.Warning, "All weights are 0. Returning element with index 0."));
    }

    [Fact]
    public void An_empty_list_yields_none_and_says_so()
    {
        // For a reference type the empty list gives null and a logged error, not an exception.
        Assert.Null(new WeightedList<string>().GetRandomItem(random, log));
        Assert.True(sink.Contains(LogLevel.Error, "Weighted list can't be empty"));
    }

    /// <summary>
    /// The weights add up in order: 'a' takes 0 to 1 with 1 included, 'b' takes what lies above 1
    /// up to 4. A number past the total, such as 9, falls back to the first item.
    /// </summary>
    [Theory]
    [InlineData(0f, "a")]
    [InlineData(1f, "a")]
    [InlineData(1.0001f, "b")]
    [InlineData(4f, "b")]
    [InlineData(9f, "a")]
    public void Weights_1_and_3_split_the_draw_at_1(float r, string expected)
    {
        var list = new WeightedList<string>([new WeightedItem<string>(1f, "a"), new WeightedItem<string>(3f, "b")]);
        Assert.Equal(4f, list.TotalWeight);
        Assert.Equal(expected, list.Pick(r));
    }

    [Fact]
    public void A_list_built_around_items_shares_them()
    {
        var items = new List<WeightedItem<int>>();
        var list = new WeightedList<int>(items);
        // The item is added to the caller's list after construction, so the draw must use current
        // weights and not a total fixed at the start.
        items.Add(new WeightedItem<int>(2f, 7));
        Assert.Same(items, list.Items);
        Assert.Equal(7, list.GetRandomItem(random, log));
    }

    [Fact]
    public void Draws_follow_the_weights_and_ranges_include_both_ends()
    {
        var list = new WeightedList<string>([new WeightedItem<string>(1f, "a"), new WeightedItem<string>(3f, "b")]);
        var b = Enumerable.Range(0, 4000).Count(_ => list.GetRandomItem(random, log) == "b");
        // Weight 3 of 4 makes 3000 of 4000 draws the expected count; the margin of 200 allows for
        // chance.
        Assert.InRange(b, 2800, 3200);

        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(2, new DuoInt(2, 2).GetRandomValue(random)));
        // Over 300 draws all three values must turn up, which shows that the upper end 3 is
        // included.
        var seen = Enumerable.Range(0, 300).Select(_ => new DuoInt(1, 3).GetRandomValue(random)).Distinct().Order().ToArray();
        Assert.Equal([1, 2, 3], seen);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(new DuoFloat(0.5f, 1.5f).GetRandomValue(random), 0.5f, 1.5f));
    }

    [Fact]
    public void Drop_options_are_drawn_only_once_their_weighted_list_is_built()
    {
        var obstacle = new ObstacleGenerationSettings();
        obstacle.dropSettings.Add(new WeightedItem<DropSettings>(1f, new DropSettings { dropType = DropableItemType.Heal }));
        // An option in dropSettings has no effect until InitDropWeightedList runs; before that the
        // draw gives a drop of type None.
        Assert.Equal(DropableItemType.None, obstacle.GetRandomDropSettings(random, log).dropType);
        obstacle.InitDropWeightedList();
        Assert.Equal(DropableItemType.Heal, obstacle.GetRandomDropSettings(random, log).dropType);

        var enemy = new EnemyGenerationSettings();
        enemy.InitDropWeightedList();
        // Once built from no options, the list is empty and the draw gives null, unlike the None
        // drop of a list not yet built.
        Assert.Null(enemy.GetRandomDropSettings(random, log));
        Assert.True(sink.Contains(LogLevel.Error, "Weighted list can't be empty"));
    }
}
