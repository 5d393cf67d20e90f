/*
 * Tests the animator's parameters, triggers, layer weights, clip overrides and clock on a
 * component attached to a scene object. Values can be set and read straight away, whereas triggers
 * and the clock move only when the world runs a frame, so those tests step frames between the call
 * and the check. Trigger tests subscribe to TriggerFired before setting anything, to catch each
 * firing.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class AnimatorTests
{
    /// <summary>
    /// The object's name "Body" is part of the error text that the layer test expects.
    /// </summary>
    private static (World World, Animator Animator) Setup()
    {
        var world = RenderingWorld.Create();
        return (world, new SceneObject(world, "Body").AddComponent<Animator>());
    }

    [Fact]
    public void Parameters_read_back_by_name_and_by_hash()
    {
        var (_, a) = Setup();
        var speed = Animator.StringToHash("Movement Speed");
        // Sets by hash and reads by name here, then the other way round for "Shooting", so both
        // must lead to the same parameter.
        a.SetFloat(speed, 1f);
        a.SetBool("Shooting", true);
        a.SetInteger("Variant", 3);

        Assert.Equal(1f, a.GetFloat("Movement Speed"));
        Assert.True(a.GetBool(Animator.StringToHash("Shooting")));
        Assert.Equal(3, a.GetInteger("Variant"));
        // A parameter that was never set reads as zero or false and does not throw.
        Assert.Equal(0f, a.GetFloat("Unknown"));
        Assert.False(a.GetBool("Unknown"));
        Assert.Equal(AnimatorParameterKind.Float, a.GetParameterKind(speed));
    }

    [Theory]
    [InlineData("Impact")]
    [InlineData("Dying")]
    [InlineData("Movement Speed")]
    public void String_hash_is_stable_and_case_sensitive(string name)
    {
        // The char array yields a separate string instance, so equal hashes must come from the
        // characters and not from the reference.
        Assert.Equal(Animator.StringToHash(name), Animator.StringToHash(new string(name.ToCharArray())));
        Assert.NotEqual(Animator.StringToHash(name), Animator.StringToHash(name.ToUpperInvariant()));
    }

    [Fact]
    public void Trigger_fires_once_in_the_next_late_phase_then_resets()
    {
        var (world, a) = Setup();
        var fired = new List<int>();
        a.TriggerFired += fired.Add;
        world.Frame(RenderingWorld.Step);

        a.SetTrigger("Impact");
        // Setting the trigger twice before one late phase still gives one firing, and the second
        // frame below shows that it does not fire again.
        a.SetTrigger("Impact");
        Assert.True(a.IsTriggerSet("Impact"));
        world.Frame(RenderingWorld.Step);
        world.Frame(RenderingWorld.Step);

        Assert.Equal([Animator.StringToHash("Impact")], fired);
        Assert.False(a.IsTriggerSet("Impact"));
        Assert.NotNull(a.LastFired("Impact"));
    }

    [Fact]
    public void Reset_trigger_before_the_late_phase_cancels_it()
    {
        var (world, a) = Setup();
        var fired = 0;
        a.TriggerFired += _ => fired++;
        a.SetTrigger("Shake");
        a.ResetTrigger("Shake");
        world.Frames(2);
        Assert.Equal(0, fired);
        Assert.Null(a.LastFired("Shake"));
    }

    [Fact]
    public void A_disabled_animator_keeps_its_trigger_until_enabled_again()
    {
        var (world, a) = Setup();
        var fired = 0;
        a.TriggerFired += _ => fired++;
        world.Frame(RenderingWorld.Step);
        a.Enabled = false;
        a.SetTrigger("Open");
        // The trigger stays pending through three disabled frames, then fires once in the first
        // frame after enabling.
        world.Frames(3);
        Assert.Equal(0, fired);
        a.Enabled = true;
        world.Frame(RenderingWorld.Step);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Layer_weights_are_clamped_and_bad_layers_are_reported()
    {
        var (world, a) = Setup();
        var log = new Engine.Diagnostics.CapturingLogSink();
        world.Log.AddSink(log);
        // Three layers make 0 to 2 valid. Weight 4 is clamped to 1, index 3 is logged as an error
        // without throwing, and layer 0 reads 1 without having been set.
        a.LayerCount = 3;
        a.SetLayerWeight(1, 0f);
        a.SetLayerWeight(2, 4f);
        a.SetLayerWeight(3, 1f);

        Assert.Equal(1f, a.GetLayerWeight(0));
        Assert.Equal(0f, a.GetLayerWeight(1));
        Assert.Equal(1f, a.GetLayerWeight(2));
        Assert.True(log.Contains(Engine.Diagnostics.LogLevel.Error, "Invalid layer index 3 on animator 'Body'."));
    }

    [Fact]
    public void Clip_overrides_map_a_slot_to_another_clip()
    {
        var (_, a) = Setup();
        Assert.Equal("minigun_pose", a.ResolveClip("minigun_pose"));
        a.SetClipOverride("minigun_pose", "pistol_pose");
        Assert.Equal("pistol_pose", a.ResolveClip("minigun_pose"));
        // Null removes the override, so the slot resolves to its own name again.
        a.SetClipOverride("minigun_pose", null);
        Assert.Equal("minigun_pose", a.ResolveClip("minigun_pose"));
    }

    [Fact]
    public void Speed_scales_the_animator_clock_and_zero_freezes_it()
    {
        var (world, a) = Setup();
        world.Frame(RenderingWorld.Step);
        // Measured from here because a frame has already run. Thirty steps are half a second,
        // which speed 2 turns into 1 second on the clock.
        var start = a.Time;
        a.Speed = 2f;
        world.Frames(30);
        Assert.Equal(1f, a.Time - start, 3);
        a.Speed = 0f;
        world.Frames(30);
        Assert.Equal(1f, a.Time - start, 3);
    }
}
