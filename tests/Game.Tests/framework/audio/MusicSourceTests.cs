/*
 * Exercises MusicSource, which drives the AudioSource on its own object: looping, fades, mute and
 * the handover between two sources. Each test builds its sources with NewMusic, calls Init and
 * then Activate, and steps frames to let the fades run. The static music volume of AudioController
 * and the default source are shared by the sources, so the service is started before any source is
 * made.
 */
using Corvel;
using Engine;
using Engine.Audio;
using AudioType = Corvel.AudioType;

namespace Game.Tests.Framework.Audio;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class MusicSourceTests : IDisposable
{
    private readonly EffectsTestWorld t = new();
    private readonly AudioClip tune = new("tune", new float[8000], 8000);

    public MusicSourceTests() => AudioController.Init(t.World, new AudioClips(), 2);

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The clip and volume are set before Init, which takes the authored volume as the multiplier:
    /// 0.6 gives a VolumeMultiplier of 0.6.
    /// </summary>
    private MusicSource NewMusic(string name, float authoredVolume)
    {
        var o = new SceneObject(t.World, name);
        var player = o.AddComponent<AudioSource>();
        player.Clip = tune;
        player.Volume = authoredVolume;
        return o.AddComponent<MusicSource>();
    }

    [Fact]
    public void Activating_starts_the_looping_player_and_fades_it_to_its_authored_volume()
    {
        var music = NewMusic("Music", 0.6f);
        music.Init();
        Assert.Equal(0.6f, music.VolumeMultiplier);
        Assert.True(music.audioSource!.Loop);

        music.Activate();
        Assert.True(music.IsActive());
        Assert.True(music.audioSource.IsPlaying);
        t.Frames(30);
        Assert.Equal(0.6f, music.audioSource.Volume, 4);
        // 150 frames in all are 2.5 s, well past the 1 s tune, so only a looping player can still
        // be playing.
        t.Frames(120);
        Assert.True(music.audioSource.IsPlaying); // it loops past the clip's length
    }

    [Fact]
    public void Switching_music_on_sets_the_volume_directly_and_the_next_set_applies_the_multiplier_again()
    {
        var music = NewMusic("Music", 0.5f);
        music.Init();
        music.Activate();
        t.Frames(30);

        AudioController.SetVolume(AudioType.Music, 0f);
        Assert.Equal(0f, music.audioSource!.Volume);
        // A change through the service writes 1 as it stands, while music.SetVolume(1f) writes 1 *
        // 0.5 = 0.5.
        AudioController.SetVolume(AudioType.Music, 1f);
        Assert.Equal(1f, music.audioSource.Volume);
        music.SetVolume(1f);
        Assert.Equal(0.5f, music.audioSource.Volume);
    }

    [Fact]
    public void Muted_music_stays_silent_through_its_fade_in()
    {
        AudioController.SetVolume(AudioType.Music, 0f);
        var music = NewMusic("Music", 0.8f);
        music.Init();
        music.Activate();
        // Checked on each frame, since a fade that rose and fell back would pass a single check at
        // the end.
        for (var i = 0; i < 30; i++)
        {
            t.Frames(1);
            Assert.Equal(0f, music.audioSource!.Volume);
        }
    }

    [Fact]
    public void A_second_source_takes_over_and_the_default_comes_back_when_asked()
    {
        var menu = NewMusic("Menu", 1f);
        var level = NewMusic("Level", 1f);
        menu.Init();
        level.Init();
        menu.SetAsDefault();
        menu.Activate();

        level.Activate();
        // Activating a source stops the one that was active at once, with no frame in between.
        Assert.False(menu.audioSource!.IsPlaying);
        Assert.Equal(0f, menu.audioSource.Volume);
        Assert.True(level.IsActive());

        MusicSource.ActivateDefault();
        Assert.True(menu.IsActive());
        Assert.False(level.audioSource!.IsPlaying);
    }

    [Fact]
    public void A_fade_runs_its_callback_at_the_end()
    {
        var music = NewMusic("Music", 1f);
        music.Init();
        music.Activate();
        t.Frames(30);
        var done = false;
        music.Fade(0f, 0.5f, 0.2f, () => done = true);
        // 12 frames are 0.2 s, the third argument, and the volume has not moved yet: that argument
        // holds the fade back before its 0.5 s run.
        t.Frames(12);
        Assert.Equal(1f, music.audioSource!.Volume, 3);
        Assert.False(done);
        Assert.True(t.FramesUntil(() => done, 60));
        Assert.Equal(0f, music.audioSource.Volume, 4);
    }
}
