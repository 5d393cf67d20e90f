/*
 * Exercises the static AudioController: volumes and their saving, growth and reuse of the player
 * pool, 3D placement, error reports and allocations. The constructor starts the service with four
 * players on a new world, and a test that needs other settings calls UnloadStatic before it starts
 * the service again. Sounds end only as t.Frames moves time on, so plays made without a frame
 * between them overlap. Players are checked by their index in AudioController.Sources.
 */
using System.Numerics;
using Corvel;
using Engine;
using Engine.Audio;
using AudioType = Corvel.AudioType;

namespace Game.Tests.Framework.Audio;

public sealed class AudioServiceTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test replaces the world with a second one on the same data
    /// directory.
    /// </summary>
    private EffectsTestWorld t = new();
    private readonly AudioClip beep = Clip("beep", 0.5f);

    public AudioServiceTests() => Start();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The sample count is seconds times 8000, cut to a whole number: 0.5 s gives 4000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 8000);

    private void Start(int poolSize = 4) => AudioController.Init(t.World, new AudioClips(), poolSize);

    [Fact]
    public void On_a_first_start_both_volumes_are_on()
    {
        Assert.Equal(1f, AudioController.GetVolume(AudioType.Music));
        Assert.Equal(1f, AudioController.GetVolume(AudioType.Sound));
        Assert.True(AudioController.IsAudioTypeActive(AudioType.Music));
        Assert.True(AudioController.IsAudioTypeActive(AudioType.Sound));
        Assert.Equal(4, AudioController.Sources.Count);
        Assert.All(AudioController.Sources, s => Assert.False(s.IsPlaying));
        Assert.Equal("[AUDIO LISTENER]", AudioController.AudioListener!.Name);
    }

    [Fact]
    public void Muting_sounds_silences_a_playing_sound_at_once_and_later_sounds_start_silent()
    {
        var raised = new List<(AudioType, float)>();
        AudioController.VolumeChanged += (type, v) => raised.Add((type, v));
        AudioController.PlaySound(beep, 0.5f);
        var playing = AudioController.Sources[0];
        Assert.Equal(0.5f, playing.audioSource.Volume);

        AudioController.SetVolume(AudioType.Sound, 0f);
        Assert.Equal(0f, playing.audioSource.Volume);
        // Muting lowers the volume but does not stop the player, so the sound runs on unheard.
        Assert.True(playing.IsPlaying);
        AudioController.PlaySound(beep);
        Assert.Equal(0f, AudioController.Sources[1].audioSource.Volume);

        Assert.Equal([(AudioType.Sound, 0f)], raised);
        Assert.True(SaveController.IsSaveRequired);
        Assert.False(AudioController.IsAudioTypeActive(AudioType.Sound));
        Assert.True(AudioController.IsAudioTypeActive(AudioType.Music));
    }

    [Fact]
    public void Volumes_survive_a_restart_through_the_audio_record()
    {
        AudioController.SetVolume(AudioType.Music, 0f);
        // Saving without threads finishes the write before the world is closed below.
        SaveController.Save(forceSave: true, useThreads: false);
        var record = SaveController.GetSaveObject<AudioSave>("audio")!;
        Assert.Equal([(AudioType.Music, 0f), (AudioType.Sound, 1f)], Array.ConvertAll(record.VolumeDatas, v => (v.AudioType, v.Volume)));

        var directory = t.DataDirectory;
        // Keeps the data directory, so that the second world reads the record the first one wrote.
        t.Dispose(deleteData: false);
        t = new EffectsTestWorld(directory);
        Start();

        Assert.Equal(0f, AudioController.GetVolume(AudioType.Music));
        Assert.Equal(1f, AudioController.GetVolume(AudioType.Sound));
    }

    [Fact]
    public void The_pool_grows_when_every_player_is_busy_and_idle_players_are_reused()
    {
        // No frame passes between the plays, so four players are busy when the fifth sound asks
        // for one and the pool grows by one.
        for (var i = 0; i < 5; i++) AudioController.PlaySound(beep);
        Assert.Equal(5, AudioController.Sources.Count);

        // 45 frames are 0.75 s, so the 0.5 s clips have ended and the next play can take player 0
        // again.
        t.Frames(45); // the clips end after 0.5 s
        Assert.All(AudioController.Sources, s => Assert.False(s.IsPlaying));
        AudioController.PlaySound(beep);
        Assert.Equal(5, AudioController.Sources.Count);
        Assert.True(AudioController.Sources[0].IsPlaying);
    }

    [Fact]
    public void A_sound_in_the_world_is_placed_and_fully_3D_with_the_service_settings()
    {
        // The constructor has already started the service, so it is unloaded first. The override
        // is then in place before Start makes the single player that is checked.
        AudioController.UnloadStatic();
        AudioController.OverrideDefault3DAudioSettings(12f, 90f, null);
        Start(1);
        AudioController.PlaySound(beep, new Vector3(3f, 0f, 4f), 1f, 1.2f);

        var source = AudioController.Sources[0].audioSource;
        Assert.Equal(new Vector3(3f, 0f, 4f), source.Transform.Position);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(1.2f, source.Pitch);
        Assert.Equal((12f, 90f, AudioRolloffMode.Custom), (source.MaxDistance, source.Spread, source.RolloffMode));
        // The custom rolloff falls to nothing at the maximum distance of 12.
        Assert.Equal(0f, source.Attenuation(12f), 3);

        // The only player is still busy, so this sound lands on a new one at index 1. Played
        // without a position, it is not spatial.
        AudioController.PlaySound(beep);
        Assert.Equal(0f, AudioController.Sources[1].audioSource.SpatialBlend);
    }

    [Fact]
    public void A_missing_clip_or_sound_set_is_reported()
    {
        AudioController.PlaySound(null);
        Assert.Equal(["[AudioController]: Audio clip is null"], t.Log.Errors);

        AudioController.UnloadStatic();
        // Drops the null clip message, so that the list compared below holds only what the start
        // without a sound set reports.
        t.Log.Clear();
        AudioController.Init(t.World, null, 4);
        AudioController.PlaySound(beep);
        Assert.Equal(["[AudioController]: Audio Clips is NULL! Please assign audio clips scriptable on Audio Controller script."], t.Log.Errors);
        Assert.Empty(AudioController.Sources);
    }

    [Fact]
    public void A_dense_burst_of_hits_on_a_pool_sized_for_it_allocates_nothing_even_on_players_never_used()
    {
        AudioController.UnloadStatic();
        Start(128);
        var hit = Clip("hit", 0.13f);
        var coin = Clip("coin", 0.1f);
        // Each clip is played once before measuring, which uses two of the 128 players and leaves
        // the rest untouched for the burst.
        AudioController.PlaySound(hit);
        AudioController.PlaySound(coin);
        t.Frames(20);

        // About 100 hits sound at once at the peak; clips change hands between players as they free up.
        var peak = 0;
        var allocated = Allocations.LeastOf(() =>
        {
            // Each frame starts 11 hits and one coin. A hit lasts 0.13 s, about 8 frames, and a
            // coin 6, so some 11 * 8 + 6 = 94 players are busy at once, which fits the 128 without
            // growth.
            for (var f = 0; f < 120; f++)
            {
                for (var i = 0; i < 12; i++) AudioController.PlaySound(i == 0 ? coin : hit);
                var playing = 0;
                // An indexed loop creates no enumerator or delegate that would be counted as an
                // allocation of the service.
                for (var i = 0; i < AudioController.Sources.Count; i++) playing += AudioController.Sources[i].IsPlaying ? 1 : 0;
                peak = Math.Max(peak, playing);
                t.Frames(1);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(128, AudioController.Sources.Count);
        // The lower bound proves that the burst was really dense; with few sounds playing, zero
        // allocations would say little.
        Assert.InRange(peak, 90, 128);
    }

    [Fact]
    public void Sounds_playing_allocate_nothing_per_frame_once_warm()
    {
        var looping = Clip("loop", 0.2f);
        for (var i = 0; i < 4; i++) AudioController.PlaySound(looping);
        // Looping keeps the 0.2 s clips sounding through the 200 measured frames, about 3.3 s.
        for (var i = 0; i < 4; i++) AudioController.Sources[i].audioSource.Loop = true;
        t.Frames(60);

        Assert.Equal(0, Allocations.LeastOf(() => t.Frames(200)));
        Assert.All(AudioController.Sources, s => Assert.True(s.IsPlaying));
    }
}
