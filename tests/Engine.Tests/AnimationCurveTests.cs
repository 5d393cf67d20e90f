/*
 * Pins down how animation curves evaluate between, on and outside their keys, and how they survive
 * a round trip through JSON. Expected values follow from the Hermite formula.
 */
using System.Text.Json;

namespace Engine.Tests;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// With flat tangents the segment is 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]   // held before the first key
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)] // flat tangents at both ends: symmetric smooth step
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]    // held after the last key
    public void A_curve_evaluates_Hermite_segments_and_holds_its_ends(float time, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Linear_curves_and_tangents_shape_the_segments()
    {
        Assert.Equal(7.5f, AnimationCurve.Linear(0f, 5f, 2f, 10f).Evaluate(1f), 5);
        // The keys are given out of order and must be sorted by time. The infinite tangent on the
        // key at 2 turns the segment before it into a step.
        var unsorted = new AnimationCurve(new Keyframe(1f, 2f, 0f, 0f), new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2f, 0f, float.PositiveInfinity, 0f));
        Assert.Equal(1f, unsorted.Evaluate(0.5f), 5);
        Assert.Equal(2f, unsorted.Evaluate(1.5f)); // a step segment keeps the left value
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }

    [Fact]
    public void A_curve_reads_from_and_writes_to_a_json_array_of_keys()
    {
        var curve = JsonSerializer.Deserialize<AnimationCurve>("""[{"time":0,"value":1,"outTangent":-1},{"time":1,"value":0,"inTangent":-1}]""")!;
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        var again = JsonSerializer.Deserialize<AnimationCurve>(JsonSerializer.Serialize(curve))!;
        Assert.Equal(curve.Keys, again.Keys);
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<AnimationCurve>("""[{"time":0}]"""));
    }
}
