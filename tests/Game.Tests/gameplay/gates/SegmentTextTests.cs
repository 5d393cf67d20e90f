/*
 * Checks text made of bars: how many light up for a string, whether characters can be told apart,
 * and how wide the text becomes. NewText builds a small world around one text component; the shape
 * test calls the static MaskOf and needs none.
 */
using Corvel;
using Engine;
using Engine.Scenes;

namespace Game.Tests.Gameplay.Gates;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class SegmentTextTests
{
    /// <summary>
    /// An empty scene is loaded and one frame run before the object is made, so the component is
    /// added to a running scene.
    /// </summary>
    private static SegmentText NewText()
    {
        var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        world.Frame(1 / 60.0);
        return new SceneObject(world, "Text").AddComponent<SegmentText>();
    }

    /// <summary>
    /// Each count is a sum over the characters: "/1.5" gives 2 + 2 + 1 + 6 = 11. A lower-case x
    /// counts as X does, and a character without a shape, such as #, lights nothing.
    /// </summary>
    [Theory]
    [InlineData("8", 8)]
    [InlineData("1", 2)]
    [InlineData("X1", 6)]
    [InlineData("+2", 4 + 6)]
    [InlineData("/1.5", 2 + 2 + 1 + 6)]
    [InlineData("x3", 4 + 5)]
    [InlineData("FIRE RATE", 4 + 4 + 7 + 5 + 7 + 7 + 3 + 5)]
    [InlineData("", 0)]
    [InlineData("#", 0)]
    public void A_text_lights_the_bars_of_its_characters(string text, int lit)
    {
        var t = NewText();
        t.Text = "888888888888"; // light and make everything first, so reuse is what is tested
        t.Text = text;
        Assert.Equal(lit, t.LitSegments);
    }

    [Fact]
    public void Every_digit_and_letter_has_a_shape_of_its_own()
    {
        const string chars = "0123456789ABCDEFGHIJKLMNPQRTUVWXYZ+-/."; // O is 0 and S is 5, as on any such display
        var masks = new HashSet<int>();
        foreach (var c in chars)
        {
            var mask = SegmentText.MaskOf(c);
            Assert.NotEqual(0, mask);
            Assert.True(masks.Add(mask), $"'{c}' looks like another character");
        }
        Assert.Equal(SegmentText.MaskOf('a'), SegmentText.MaskOf('A'));
    }

    [Fact]
    public void Longer_texts_are_wider_and_a_dot_is_narrow()
    {
        var t = NewText();
        t.height = 2f;
        t.Text = "+2";
        var two = t.Width;
        t.Text = "+20";
        Assert.True(t.Width > two);
        var twenty = t.Width;
        t.Text = "+2.5";
        // "+2.5" has the digits of a "+20"-sized text plus a dot, so the dot must add less than
        // 0.62 of the height, here 1.24.
        Assert.True(t.Width < twenty + 2f * 0.62f);
    }
}
