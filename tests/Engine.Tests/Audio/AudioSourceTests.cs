/*
 * Exercises audio sources in a real world whose device is the silent NullAudioDevice, so that no
 * sound hardware is needed. Each test builds a world, adds sources and either steps frames of a
 * sixtieth of a second or asks the mixer directly for attenuation, volume and pan. What reaches
 * the device is read back through its voice states. The expected frame counts are clip length
 * divided by pitch, times 60.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Scenes;

namespace Engine.Tests.Audio;

/// <summary>
/// One test here measures allocations, so the class joins the collection that does not run in
/// parallel with others.
/// </summary>
[Collection(AllocationMeasurementsCollection.Name)]
public sealed class AudioSourceTests
{
    private const double Frame = 1.0 / 60.0;

    private static World NewWorld()
    {
        // A scene is registered and loaded at once, before any test creates objects in the world.
        var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        return world;
    }

    /// <summary>
    /// The samples are all zero, because these tests look only at timing and voice state. The
    /// sample count is truncated to a whole number.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 22050) => new("tone", new float[(int)(seconds * rate)], rate);

    private static AudioSource NewSource(World world, string name = "[AUDIO SOURCE OBJECT]") =>
        new SceneObject(world, name).AddComponent<AudioSource>();

    /// <summary>
    /// Checks before it steps, so a source that is already silent gives 0. One that never stops
    /// gives the limit, which lies outside the ranges the tests expect.
    /// </summary>
    private static int FramesUntilSilent(World world, AudioSource source, int limit = 1000)
    {
        for (var frames = 0; frames < limit; frames++)
        {
            if (!source.IsPlaying) return frames;
            world.Frame(Frame);
        }
        return limit;
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void A_sound_stops_playing_after_its_clip_length_scaled_by_pitch(float pitch, int expectedFrames)
    {
        var world = NewWorld();
        var source = NewSource(world);
        source.Clip = Clip(1f);
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        // One second at pitch 2 lasts half a second, or 30 frames. The extra frame leaves room for
        // rounding in the summed frame times.
        Assert.InRange(FramesUntilSilent(world, source), expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void A_looping_sound_plays_on_and_its_time_wraps_round()
    {
        var world = NewWorld();
        var source = NewSource(world);
        source.Clip = Clip(0.5f);
        source.Loop = true;
        source.Play();
        // 100 frames are about 1.67 s, more than three passes of the half-second clip.
        for (var i = 0; i < 100; i++) world.Frame(Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.5f);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sound_time_runs_on_unscaled_time_and_the_silent_device_is_told_each_voice()
    {
        var world = NewWorld();
        var device = (NullAudioDevice)world.Audio.Device;
        var source = NewSource(world);
        source.Clip = Clip(0.5f);
        source.Volume = 0.5f;
        world.Audio.MasterVolume = 0.5f;
        // Scaled time stands still from here on, yet the clip must still end after its 30 frames.
        world.Time.TimeScale = 0f;
        source.Play();
        // The voice exists as soon as Play returns, before any frame has run.
        Assert.Equal(1, device.VoiceCount);
        Assert.InRange(FramesUntilSilent(world, source), 30, 31);

        source.Play();
        world.Frame(Frame);
        var voice = Assert.Single(VoicesOf(device));
        Assert.True(voice.Playing);
        // The source's 0.5 times the master's 0.5.
        Assert.Equal(0.25f, voice.Volume, 4);
        Assert.Equal(0f, voice.Pan);

        // Deactivating the object ends the sound and frees its voice at once, with no frame in
        // between.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.VoiceCount);
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_count_as_playing_until_they_end()
    {
        var world = NewWorld();
        var source = NewSource(world);
        source.PlayOneShot(Clip(0.25f));
        source.PlayOneShot(Clip(0.5f));
        Assert.True(source.IsPlaying);
        // Both shots run side by side, so the longer one decides: 0.5 s is 30 frames, where
        // playing in turn would take 45.
        Assert.InRange(FramesUntilSilent(world, source), 30, 31);
        Assert.Equal(0, ((NullAudioDevice)world.Audio.Device).VoiceCount);
    }

    /// <summary>
    /// With a minimum of 2 and a maximum of 20, logarithmic is minimum over distance, 2/4 = 0.5,
    /// and holds at 2/20 = 0.1 beyond the maximum. Linear falls across the span between them: (20 -
    /// 11) / 18 = 0.5. Custom with no curve set falls from distance 0: 1 - 10/20 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 0f, 1f)]
    [InlineData(AudioRolloffMode.Custom, 10f, 0.5f)]
    [InlineData(AudioRolloffMode.Custom, 20f, 0f)]
    public void Distance_attenuation_runs_from_the_minimum_to_the_maximum_distance(AudioRolloffMode mode, float distance, float expected)
    {
        var world = NewWorld();
        var source = NewSource(world);
        source.RolloffMode = mode;
        source.MinDistance = 2f;
        source.MaxDistance = 20f;
        Assert.Equal(expected, source.Attenuation(distance), 4);
    }

    [Fact]
    public void A_custom_roll_off_curve_is_used_over_the_normalised_distance()
    {
        var world = NewWorld();
        var source = NewSource(world);
        source.RolloffMode = AudioRolloffMode.Custom;
        source.MaxDistance = 30f;
        source.CustomRolloff = x => 1f - x * x;
        // The curve receives distance over maximum, 15/30 = 0.5, and returns 1 - 0.25.
        Assert.Equal(0.75f, source.Attenuation(15f), 4);
    }

    [Fact]
    public void A_3D_sound_is_attenuated_and_panned_from_the_listener()
    {
        var world = NewWorld();
        var listener = new SceneObject(world, "[AUDIO LISTENER]").AddComponent<AudioListener>();
        // Adding the component is enough to make it the world's listener.
        Assert.Same(listener, world.Audio.Listener);
        var source = NewSource(world);
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 0f;
        source.MaxDistance = 20f;

        source.Transform.Position = new Vector3(10f, 0f, 0f); // +X is the listener's right
        world.Audio.Compute(source, out var volume, out var pan);
        // Ten units out of a range of 0 to 20 leaves half the volume.
        Assert.Equal(0.5f, volume, 3);
        Assert.Equal(1f, pan, 3);

        listener.Transform.Rotation = Mathf.Euler(0f, 180f, 0f); // turned round: the sound is now on the left
        world.Audio.Compute(source, out _, out pan);
        Assert.Equal(-1f, pan, 3);

        // A spread of 180 degrees brings the pan to the centre, although the source is still off
        // to one side.
        source.Spread = 180f;
        world.Audio.Compute(source, out _, out pan);
        Assert.Equal(0f, pan, 3);

        // Without spatial blend the position no longer counts: full volume and centred, still ten
        // units away.
        source.SpatialBlend = 0f;
        world.Audio.Compute(source, out volume, out pan);
        Assert.Equal((1f, 0f), (volume, pan));
    }

    [Fact]
    public void Replacing_the_device_carries_looping_sounds_over_and_disposes_the_old_one()
    {
        var world = NewWorld();
        var old = (NullAudioDevice)world.Audio.Device;
        var music = NewSource(world, "Music");
        music.Clip = Clip(2f);
        music.Loop = true;
        music.Play();
        world.Frame(Frame);

        var next = new NullAudioDevice();
        world.Audio.Device = next;
        // The old device must have let go of its voices by the time the assignment returns.
        Assert.Equal(0, old.VoiceCount);
        world.Frame(Frame);
        var voice = Assert.Single(VoicesOf(next));
        Assert.True(voice.Playing);
        Assert.True(voice.Loop);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Updating_live_sources_allocates_nothing_once_warm()
    {
        var world = NewWorld();
        new SceneObject(world, "[AUDIO LISTENER]").AddComponent<AudioListener>();
        var clip = Clip(0.3f);
        var sources = new AudioSource[6];
        // The six sources mix looping with non-looping and run from a blend of 0 to fully spatial,
        // so the measurement covers these paths together.
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = NewSource(world);
            sources[i].Clip = clip;
            sources[i].Loop = i % 2 == 0;
            sources[i].SpatialBlend = i / 5f;
            sources[i].Transform.Position = new Vector3(i, 0f, 2f);
            sources[i].Play();
        }
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                world.Audio.Update();
                // Source 1 does not loop, so it is started again whenever it has stopped, and the
                // cost of that Play counts too.
                if (!sources[1].IsPlaying) sources[1].Play();
            }
        }));
    }

    private static List<NullAudioDevice.VoiceState> VoicesOf(NullAudioDevice device)
    {
        var list = new List<NullAudioDevice.VoiceState>();
        // Voices are found by trying the ids 1 to 99; one with a higher id would not be listed.
        for (var id = 1; id < 100; id++)
        {
            if (device.GetVoice(id) is { } v) list.Add(v);
        }
        return list;
    }
}
