/*
 * Runs the audio and haptic modules from the shipped project settings in a small effects world and
 * checks the static services they start. The constructor adds an Initializer and parses the
 * settings, and each test then calls CreateComponent on its module.
 */
using Corvel;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.startup;

/// <summary>The "Audio Controller" and "Haptic" modules of the shipped module list start their services.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class EffectModulesTests : IDisposable
{
    private readonly EffectsTestWorld t = new();
    private readonly ProjectInitSettings settings;

    public EffectModulesTests()
    {
        new SceneObject(t.World, "Initializer").AddComponent<Initializer>();
        // The settings are parsed into a log of their own, so the error checks on t.Log do not
        // cover parsing.
        var json = t.World.Content.LoadText(ProjectInitSettings.CONTENT_PATH)!;
        settings = ProjectInitSettings.Parse(json, new Engine.Diagnostics.Log());
    }

    public void Dispose()
    {
        t.Dispose();
        Initializer.ResetForColdStart();
    }

    [Fact]
    public void The_audio_module_starts_the_sound_service_with_the_shipped_sound_set()
    {
        var module = settings.GetModule<AudioInitModule>()!;
        module.CreateComponent();

        Assert.Empty(t.Log.Errors);
        Assert.True(AudioController.IsInitialized);
        // One source is made for each unit of the module's pool size, and the first sound takes
        // the first source.
        Assert.Equal(module.audioSourcesPoolSize, AudioController.Sources.Count);
        Assert.Equal(30f, AudioController.Sources[0].audioSource.MaxDistance);
        AudioController.PlaySound(AudioController.AudioClips!.buttonSound);
        Assert.True(AudioController.Sources[0].IsPlaying);
    }

    [Fact]
    public void The_haptic_module_starts_haptics_and_on_the_desktop_every_play_is_skipped()
    {
        var module = settings.GetModule<HapticInitModule>()!;
        module.verboseLogging = true;
        module.CreateComponent();

        Assert.True(Haptic.IsInitialized);
        Assert.True(Haptic.VerboseLogging);
        var wrapper = Assert.IsType<AndroidHapticWrapper>(Haptic.Wrapper);
        // Without a vibrator both plays, a single haptic and a pattern, must end quietly even with
        // verbose logging on.
        Assert.False(wrapper.HasVibrator);
        Haptic.Play(Haptic.HAPTIC_LIGHT);
        Haptic.Play(Haptic.PATTERN_LIGHT);
        Assert.Empty(t.Log.Errors);
        Assert.Empty(t.Log.Warnings);
    }
}
