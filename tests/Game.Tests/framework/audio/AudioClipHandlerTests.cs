/*
 * Exercises AudioClipHandler on a pool of four players, with frames stepped by hand so that delays
 * and pitch resets follow simulated time. xUnit builds a new instance for each test, so the
 * constructor starts AudioController on a new world and Dispose closes that world. Each handler is
 * given its settings, then Init, then Play. Results are read back from the static
 * AudioController.Sources, or from the dedicated player where a handler has one.
 */
using Corvel;
using Engine.Audio;

namespace Game.Tests.Framework.Audio;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class AudioClipHandlerTests : IDisposable
{
    private readonly EffectsTestWorld t = new();
    /// <summary>
    /// 4000 samples at 8000 a second last 0.5 s, so a first play is still sounding when a later one
    /// is counted.
    /// </summary>
    private readonly AudioClip shot = new("shot", new float[4000], 8000);

    public AudioClipHandlerTests() => AudioController.Init(t.World, new AudioClips(), 4);

    public void Dispose() => t.Dispose();

    private int PlayingCount()
    {
        var n = 0;
        for (var i = 0; i < AudioController.Sources.Count; i++) if (AudioController.Sources[i].IsPlaying) n++;
        return n;
    }

    [Fact]
    public void A_second_play_inside_the_minimum_delay_is_dropped()
    {
        var handler = new AudioClipHandler { advancedSettings = true, minDelay = 0.1f, clipVolume = 0.5f };
        handler.Init();
        t.Frames(30);

        handler.Play(shot);
        t.Frames(3); // 0.05 s
        handler.Play(shot);
        Assert.Equal(1, PlayingCount());

        // 3 + 4 frames are 7/60 s, past the 0.1 s delay counted from the first play. Counted from
        // the dropped play it would be just 0.067 s, so a dropped play must not restart the delay.
        t.Frames(4); // 0.117 s after the first
        handler.Play(shot);
        Assert.Equal(2, PlayingCount());
        Assert.Equal(0.5f, AudioController.Sources[0].clipVolume);
    }

    [Fact]
    public void A_burst_climbs_in_pitch_step_by_step_and_starts_low_again_after_a_pause()
    {
        // One step is (1.5 - 1) / 5 = 0.1, so the sixth play reaches 1.5 and the seventh stays
        // there.
        var handler = new AudioClipHandler
        {
            advancedSettings = true, dynamicPitch = true, pitchRange = new FloatRange(1f, 1.5f), pitchSteps = 5, pitchResetTime = 0.3f,
        };
        handler.Init();
        t.Frames(60);

        var pitches = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            handler.Play(shot);
            pitches.Add(LatestPitch());
            // Frees the player before the next play, because LatestPitch takes the first playing
            // one it meets.
            AudioController.ReleaseSources();
            t.Frames(6); // 0.1 s apart, inside the reset time
        }
        t.Frames(30);
        handler.Play(shot);
        pitches.Add(LatestPitch());

        Assert.Equal([1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.5f, 1f], pitches.ConvertAll(p => MathF.Round(p, 4)));
    }

    [Fact]
    public void A_dedicated_player_plays_at_the_type_volume_and_follows_volume_changes()
    {
        var dedicated = new Engine.SceneObject(t.World, "Gun").AddComponent<AudioSource>();
        var handler = new AudioClipHandler { advancedSettings = true, clipVolume = 0.4f, customAudioSource = dedicated };
        handler.Init();

        handler.Play(shot);
        Assert.True(dedicated.IsPlaying);
        Assert.Equal(0.4f, dedicated.Volume, 4);
        // Zero here shows that the sound went through the dedicated player and took none from the
        // pool.
        Assert.Equal(0, PlayingCount());

        AudioController.SetVolume(Corvel.AudioType.Sound, 0f);
        Assert.Equal(0f, dedicated.Volume);
        handler.StopPlaying();
        Assert.False(dedicated.IsPlaying);

        // After Unload the handler stops following the service, so raising the volume leaves the
        // player at 0.
        handler.Unload();
        AudioController.SetVolume(Corvel.AudioType.Sound, 1f);
        Assert.Equal(0f, dedicated.Volume);
    }

    [Fact]
    public void Without_advanced_settings_every_play_goes_through_at_normal_pitch()
    {
        var handler = new AudioClipHandler { minDelay = 10f, dynamicPitch = true, pitchRange = new FloatRange(2f, 3f) };
        handler.Init();
        handler.Play(shot);
        handler.Play(shot);
        Assert.Equal(2, PlayingCount());
        Assert.Equal(1f, AudioController.Sources[1].audioSource.Pitch);
    }

    /// <summary>
    /// Gives the newest pitch only while a single pooled player sounds; with none it gives NaN,
    /// which matches no expected pitch.
    /// </summary>
    private static float LatestPitch()
    {
        for (var i = 0; i < AudioController.Sources.Count; i++)
        {
            if (AudioController.Sources[i].IsPlaying) return AudioController.Sources[i].audioSource.Pitch;
        }
        return float.NaN;
    }
}
