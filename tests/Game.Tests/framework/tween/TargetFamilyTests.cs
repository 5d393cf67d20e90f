/*
 * Runs the tween extension methods for transforms, UI parts, materials and particle effects
 * against a stepped world. A test starts an animation, advances a few frames of 0.1 s and compares
 * the target with the value worked out for that moment. Several also look at the Update holder's
 * count, to see that a killed or ownerless tween is really gone.
 */
using System.Numerics;
using Corvel;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Framework.Tweens;

[Collection(TweenCollection.NAME)]
public sealed class TargetFamilyTests : IDisposable
{
    private readonly TweenTestWorld t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    // 0.2 s up to 2, then 0.2 s back to 1 (both linear), from a start scale of 1
    [InlineData(1, 1.5f)]
    [InlineData(2, 2f)]
    [InlineData(3, 1.5f)]
    [InlineData(4, 1f)]
    public void Push_scale_goes_to_the_first_scale_and_then_to_the_second(int frames, float expected)
    {
        var target = t.NewObject().Transform;
        target.DOPushScale(2f, 1f, 0.2f, 0.2f);
        t.World.Frame(0.0); // host's first frame
        // Stepped by hand after the zero-length frame, so that frames * 0.1 is exactly the time
        // animated.
        for (var i = 0; i < frames; i++) t.World.Frame(0.1);
        Assert.Equal(expected, target.LocalScale.X, 3);
    }

    [Fact]
    public void Push_scale_with_an_empty_first_part_starts_from_the_first_scale()
    {
        var target = t.NewObject().Transform;
        // A first part of 0 s jumps straight to 3. The way back to 1 takes 0.4 s, so two frames
        // later the scale is halfway, at 2.
        target.DOPushScale(new Vector3(3f), Vector3.One, 0f, 0.4f);
        t.Frames(2);
        Assert.Equal(2f, target.LocalScale.X, 3);
        t.Frames(3);
        // Five frames pass the end at 0.4 s, and the final value is then set exactly, so no
        // tolerance is needed.
        Assert.Equal(1f, target.LocalScale.X);
    }

    [Fact]
    public void Ping_pong_scale_rises_and_falls_every_period_until_killed()
    {
        var target = t.NewObject().Transform;
        // The 0.4 s cover a whole cycle: 0.2 s up and 0.2 s down. Eight frames therefore show two
        // cycles.
        var pulse = target.DOPingPongScale(1f, 2f, 0.4f);
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            t.Frames(1);
            seen.Add(target.LocalScale.X);
        }
        Assert.Equal([1.5f, 2f, 1.5f, 1f, 1.5f, 2f, 1.5f, 1f], seen.Select(v => MathF.Round(v, 3)));
        Assert.True(pulse.IsActive);
        pulse.Kill();
        // The count is read after one more frame, in which the holder can drop the killed tween.
        t.Frames(1);
        Assert.Equal(0, t.Holder(UpdateMethod.Update).TweensCount);
    }

    [Fact]
    public void Position_rotation_and_local_z_reach_their_targets_from_their_values_at_start()
    {
        var o = t.NewObject().Transform;
        o.LocalPosition = new Vector3(1f, 2f, 3f);
        o.DOLocalMoveZ(13f, 0.2f);
        t.Frames(1);
        // Halfway from 3 to 13 is 8, while x and y keep the values set before the tween began.
        Assert.Equal(new Vector3(1f, 2f, 8f), o.LocalPosition);

        var p = t.NewObject().Transform;
        p.DOMove(new Vector3(0f, 0f, 10f), 0.2f);
        var r = t.NewObject().Transform;
        r.DOLocalRotate(new Vector3(0f, 90f, 0f), 0.2f);
        t.Frames(1);
        Assert.Equal(5f, p.Position.Z, 3);
        Assert.Equal(45f, r.LocalEulerAngles.Y, 2);
        t.Frames(1);
        Assert.Equal(new Vector3(0f, 0f, 10f), p.Position);
        Assert.Equal(90f, r.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void UI_position_and_fades_keep_the_other_parts_of_their_target()
    {
        var o = t.NewObject("ui");
        var rect = o.AddComponent<RectTransform>();
        var group = o.AddComponent<CanvasGroup>();
        var image = o.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        rect.DOAnchoredPosition(new Vector2(100f, 0f), 0.2f);
        group.DOFade(0f, 0.2f);
        image.DOFade(0.5f, 0.2f);
        t.Frames(1);
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        // Just the alpha moves, from 1 towards 0.5 and so 0.75 halfway; red, green and blue stay
        // as set.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.75f), image.Color);
        t.Frames(1);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.5f, image.Color.A);
    }

    [Fact]
    public void A_material_colour_animates_by_property_and_stops_with_its_owner()
    {
        var owner = t.NewObject("body");
        var material = new Material(Color.White);
        material.DOColor(Material.EmissionColorId, new Color(1f, 0f, 0f, 1f), 0.4f, owner: owner);
        t.Frames(1);
        // A quarter of the way from black to red after 0.1 of 0.4 s. The material's main colour, a
        // separate property, stays white.
        Assert.Equal(new Color(0.25f, 0f, 0f, 1f), material.GetColor(Material.EmissionColorId));
        Assert.Equal(Color.White, material.Color);

        owner.Destroy(); // completes at the end of the next frame, which still animates
        var done = false;
        // This call still waits after 0.4 s, so it is the one tween left in the holder and shows
        // that the colour tween was removed.
        Tween.DelayedCall(1f, () => done = true);
        t.Frames(4);
        // The frame after Destroy still moved red from 0.25 to 0.5; the three frames after it
        // changed nothing.
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), material.GetColor(Material.EmissionColorId));
        Assert.Equal(1, t.Holder(UpdateMethod.Update).TweensCount);
        Assert.False(done);
    }

    [Fact]
    public void Waiting_for_a_particle_effect_completes_when_it_is_no_longer_alive()
    {
        var effect = t.NewObject("fx").AddComponent<ParticleSystem>();
        effect.Play();
        var ended = false;
        effect.WaitForEnd().OnComplete(() => ended = true);
        t.Frames(3);
        Assert.False(ended);
        // Clearing also removes the particles already out, so the effect is no longer alive by the
        // next frame.
        effect.Stop(ParticleStopBehavior.StopEmittingAndClear);
        t.Frames(1);
        Assert.True(ended);
    }

    [Fact]
    public void A_float_colour_animation_hands_out_intermediate_and_exact_final_colours()
    {
        var colours = new List<Color>();
        Tween.DoColor(Color.Black, Color.White, 0.2f, colours.Add);
        t.Frames(3);
        // Grey comes at 0.1 s, and white has arrived twice by the third frame, so a callback must
        // accept the final colour more than once.
        Assert.Equal([new Color(0.5f, 0.5f, 0.5f, 1f), Color.White, Color.White], colours);
    }
}
