/*
 * Covers the loading of custom easings from JSON and the shapes of those shipped with the game.
 * LoadAll returns the usable entries and logs an error for what it skips, so the tests read its
 * result together with the captured log. The last test pins the name hash that easings can also be
 * looked up by.
 */
using Corvel;
using Engine;
using Engine.Diagnostics;

namespace Game.Tests.Framework.Tweens;

public sealed class CustomEasingTests
{
    [Fact]
    public void Loading_skips_bad_entries_with_an_error_that_names_them()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        const string json = """
            [
              { "name": "Good", "easingCurve": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] },
              { "easingCurve": [ { "time": 0, "value": 0 } ] },
              { "name": "NoKeys", "easingCurve": [] },
              { "name": "Broken", "easingCurve": [ { "value": 1 } ] },
              { "name": "BadTime", "totalEasingTime": -2, "easingCurve": [ { "time": 0, "value": 0 } ] }
            ]
            """;
        // Of five entries one is usable. The others lack a name, have no keys, have a key without
        // a time, or have a negative total time.
        var easings = CustomEasingFunction.LoadAll(json, log);

        Assert.Equal(["Good"], easings.Select(e => e.name));
        Assert.Equal(4, sink.Errors.Count);
        // Entries are counted from 1, so the nameless second one is #2; its error names the
        // missing field instead.
        Assert.Contains(sink.Errors, e => e.Contains("#2", StringComparison.Ordinal) && e.Contains("\"name\"", StringComparison.Ordinal));
        Assert.Contains(sink.Errors, e => e.Contains("NoKeys", StringComparison.Ordinal));
        Assert.All(sink.Errors, e => Assert.StartsWith("[Tween]: tween/CustomEasings.json, custom easing #", e, StringComparison.Ordinal));

        // Text that is not JSON and a root that is not an array each give an empty result and one
        // more error, which takes the count from 4 to 6.
        Assert.Empty(CustomEasingFunction.LoadAll("{ not json", log));
        Assert.Empty(CustomEasingFunction.LoadAll("""{"name":"x"}""", log));
        Assert.Equal(6, sink.Errors.Count);
    }

    [Fact]
    public void The_authored_easings_have_the_shapes_the_game_relies_on()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        var file = Path.Combine(ContentRoot(), "tween", "CustomEasings.json");
        // ToDictionary throws on a repeated key, so two authored easings of one name fail here.
        var easings = CustomEasingFunction.LoadAll(File.ReadAllText(file), log).ToDictionary(e => e.name);
        Assert.Empty(sink.Errors);

        var bounce = easings["Reversable Bounce"];
        Assert.Equal(0f, bounce.Interpolate(0f));
        Assert.Equal(0f, bounce.Interpolate(1f));
        // Samples 0, 0.01 and so on up to 1. The curve has to climb to about 1 and still end at 0.
        var peak = Enumerable.Range(0, 101).Max(i => bounce.Interpolate(i / 100f));
        Assert.InRange(peak, 0.99f, 1.01f);

        var vanish = easings["BackInMiddle"];
        Assert.Equal(0f, vanish.Interpolate(0f));
        Assert.Equal(1f, vanish.Interpolate(1f));
        // The curve first dips below its start, then climbs to end at 1.
        Assert.True(vanish.Interpolate(0.45f) < -0.1f);
        Assert.True(vanish.Interpolate(0.8f) > 0.3f);
    }

    [Fact]
    public void The_name_hash_is_stable_and_stops_at_a_zero_unit()
    {
        // 5381 + 5381 * 1566083941 is 8427097691902, which leaves 371857150 when cut to 32 bits.
        Assert.Equal(371857150, SaveNameHash.Hash(""));
        Assert.Equal(SaveNameHash.Hash("ab"), SaveNameHash.Hash("ab\0cd"));
        Assert.Equal(SaveNameHash.Hash("abc"), SaveNameHash.Hash("abc\0d"));
        Assert.NotEqual(SaveNameHash.Hash("ab"), SaveNameHash.Hash("ba"));
        Assert.NotEqual(SaveNameHash.Hash("Level Number Save"), SaveNameHash.Hash("Level Number Sav"));
    }

    internal static string ContentRoot() => Engine.Content.ContentLoader.DefaultRoot();
}
