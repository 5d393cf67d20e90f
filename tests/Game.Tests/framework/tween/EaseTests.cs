/*
 * Checks the built-in easing functions, the lookup of custom ones and how both drive a running
 * tween. Ease.Interpolate and Ease.GetFunction are compared directly with expected numbers.
 * Ease.Init registers custom easings, which are then found by name or by the hash of the name.
 * Tests with motion step the TweenTestWorld, where a frame lasts 0.1 s, and read the scale of a
 * target that starts at 1.
 */
using Corvel;
using Engine;

namespace Game.Tests.Framework.Tweens;

[Collection(TweenCollection.NAME)]
public sealed class EaseTests : IDisposable
{
    private readonly TweenTestWorld t = new();

    public void Dispose() => t.Dispose();

    public static TheoryData<Ease.Type> AllTypes()
    {
        var data = new TheoryData<Ease.Type>();
        // Built from the enum, so a type added later is tested without a change here.
        foreach (var type in Enum.GetValues<Ease.Type>()) data.Add(type);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Every_easing_starts_at_0_and_ends_at_1(Ease.Type type)
    {
        Assert.Equal(0f, Ease.Interpolate(0f, type), 4);
        Assert.Equal(1f, Ease.Interpolate(1f, type), 4);
        // Both routes to an easing must agree exactly, without a tolerance.
        Assert.Equal(Ease.Interpolate(0.3f, type), Ease.GetFunction(type).Interpolate(0.3f));
    }

    /// <summary>
    /// Rows can be checked against each other. An In easing mirrors its Out: BounceIn at 0.2 is 1 -
    /// 0.912242 = 0.087758. An InOut runs In at half size up to the middle and Out after it:
    /// BounceInOut at 0.25 is (1 - 0.71875) / 2 = 0.140625, and at 0.75 it is 0.5 + 0.71875 / 2 =
    /// 0.859375. QuadOutIn is slow at both ends as well, with 0.125 at 0.25 and 0.875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Type.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Type.QuadIn, 0.5f, 0.25f)]
    [InlineData(Ease.Type.QuadOut, 0.5f, 0.75f)]
    [InlineData(Ease.Type.QuadOutIn, 0.25f, 0.125f)]
    [InlineData(Ease.Type.QuadOutIn, 0.75f, 0.875f)]
    [InlineData(Ease.Type.CubicOut, 0.5f, 0.875f)]
    [InlineData(Ease.Type.CubicInOut, 0.75f, 0.9375f)]
    [InlineData(Ease.Type.QuartOut, 0.5f, 0.9375f)]
    [InlineData(Ease.Type.QuartInOut, 0.75f, 0.96875f)]
    [InlineData(Ease.Type.QuintInOut, 0.25f, 0.015625f)]
    [InlineData(Ease.Type.SineIn, 0.5f, 0.29289f)]
    [InlineData(Ease.Type.SineOut, 0.5f, 0.70711f)]
    [InlineData(Ease.Type.SineInOut, 0.25f, 0.14645f)]
    [InlineData(Ease.Type.CircIn, 0.5f, 0.13397f)]
    [InlineData(Ease.Type.CircOut, 0.5f, 0.86603f)]
    [InlineData(Ease.Type.CircInOut, 0.75f, 0.93301f)]
    [InlineData(Ease.Type.ExpoIn, 0.5f, 0.03125f)]
    [InlineData(Ease.Type.ExpoOut, 0.5f, 0.96875f)]
    [InlineData(Ease.Type.ExpoInOut, 0.25f, 0.015625f)]
    [InlineData(Ease.Type.ElasticIn, 0.5f, -0.022097f)]
    [InlineData(Ease.Type.ElastinInOut, 0.5f, 0.5f)]
    [InlineData(Ease.Type.BackIn, 0.5f, -0.375f)]
    [InlineData(Ease.Type.BackOut, 0.5f, 1.375f)]
    [InlineData(Ease.Type.BackInOut, 0.25f, -0.1875f)]
    [InlineData(Ease.Type.BounceOut, 0.2f, 0.3025f)]
    [InlineData(Ease.Type.BounceOut, 0.5f, 0.71875f)]
    [InlineData(Ease.Type.BounceOut, 0.8f, 0.912242f)]
    [InlineData(Ease.Type.BounceOut, 0.95f, 0.973f)]
    [InlineData(Ease.Type.BounceIn, 0.2f, 0.087758f)]
    [InlineData(Ease.Type.BounceInOut, 0.25f, 0.140625f)]
    [InlineData(Ease.Type.BounceInOut, 0.75f, 0.859375f)]
    public void Easing_values_follow_the_table(Ease.Type type, float p, float expected)
    {
        Assert.Equal(expected, Ease.Interpolate(p, type), 4);
    }

    [Fact]
    public void Easings_are_not_clamped_so_back_easings_overshoot_their_target()
    {
        var target = t.NewObject().Transform;
        var scales = new List<float>();
        target.DOScale(2f, 1f).SetEasing(Ease.Type.BackOut);
        // Nine frames stop at 0.9 s, before the end. Halfway BackOut gives 1.375, so the scale
        // there is 1 + 1.375 = 2.375, well past the target of 2.
        for (var i = 0; i < 9; i++)
        {
            t.Frames(1);
            scales.Add(target.LocalScale.X);
        }
        Assert.True(scales.Max() > 2.1f);
    }

    [Fact]
    public void A_missing_custom_easing_logs_the_error_and_runs_linear()
    {
        // An unknown name gives a usable linear easing called "default" and not null, so callers
        // can go on.
        var easing = Ease.GetCustomEasingFunction("nope");
        Assert.Equal("default", easing.name);
        Assert.Equal(0.3f, easing.Interpolate(0.3f), 5);
        Assert.Equal(["[Tween]: Custom easing nope is missing!"], t.Log.Errors);

        // Cleared so that the second lookup's error stands alone. A hash cannot be turned back
        // into a name, so that message has none.
        t.Log.Clear();
        Ease.GetCustomEasingFunction(SaveNameHash.Hash("nope"));
        Assert.Equal(["[Tween]: Custom easing is missing!"], t.Log.Errors);
    }

    [Fact]
    public void Custom_easings_are_found_by_name_or_hash_and_the_first_of_a_name_wins()
    {
        var first = new CustomEasingFunction("Up", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var second = new CustomEasingFunction("Up", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var other = new CustomEasingFunction("Down", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        // The null entry is passed over, and the second "Up" is ignored without an error.
        Ease.Init([first, null, second, other], t.World.Log);

        Assert.Same(first, Ease.GetCustomEasingFunction("Up"));
        Assert.Same(other, Ease.GetCustomEasingFunction(SaveNameHash.Hash("Down")));
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void A_case_with_a_custom_easing_follows_its_curve()
    {
        var bounce = new CustomEasingFunction("Reversable Bounce", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)));
        // Registration has to come before the lookup two lines below.
        Ease.Init([bounce], t.World.Log);
        var target = t.NewObject().Transform;
        target.DOScale(1.1f, 1f).SetCustomEasing(Ease.GetCustomEasingFunction("Reversable Bounce"));
        t.Frames(5);
        // At 0.5 s the curve is at its peak of 1, so the scale is 1 + 0.1 * 1 = 1.1.
        Assert.Equal(1.1f, target.LocalScale.X, 3);
        t.Frames(4);
        // At 0.9 s the curve must be below 0.2 on its way back to 0, although the tween's target
        // is 1.1.
        Assert.True(target.LocalScale.X < 1.02f);
    }
}
