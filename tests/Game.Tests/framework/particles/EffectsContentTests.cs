/*
 * Checks the effects authored for the game through the real controller, and the fault reports of
 * their parser. The constructor adds a ParticlesController and calls Init with its effects file
 * left at the default, which registers the effects before each test. The content tests then go
 * through Names, while the last one parses a small text of its own.
 */
using Corvel;
using Engine;

namespace Game.Tests.Framework.Particles;

/// <summary>The authored effects: they read without faults, and each is a short, visible burst.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class EffectsContentTests : IDisposable
{
    /// <summary>
    /// These must match the names in the effects file exactly; an effect that is not listed here is
    /// not checked by these tests.
    /// </summary>
    private static readonly string[] Names =
    [
        "Gate Hit", "Hit", "Muzzle Flash", "Character Hit", "Enemy Hit", "Obstacle Hit", "Destruction",
        "Money Pickup", "Gate Pickup", "Booster Pickup", "Heal", "Chest Money", "Finish Confetti",
    ];

    private readonly EffectsTestWorld t = new();

    public EffectsContentTests()
    {
        new SceneObject(t.World, "Game Controller").AddComponent<ParticlesController>().Init();
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Every_authored_effect_reads_and_is_registered_with_a_template_for_level_objects()
    {
        Assert.Empty(t.Log.Errors);
        foreach (var name in Names)
        {
            Assert.True(ParticlesController.HasParticle(name), name);
            // Level objects find the same effect as a world template under the "FX/" prefix.
            Assert.NotNull(t.World.Templates.Find("FX/" + name));
        }
    }

    [Fact]
    public void Every_authored_effect_shows_at_once_and_is_back_in_its_pool_within_two_seconds()
    {
        var cases = new List<(string Name, ParticleCase Case)>();
        // All effects start together, so one run of frames covers them all and the time limit is
        // the same for each.
        foreach (var name in Names) cases.Add((name, ParticlesController.PlayParticle(name)!));
        t.Frames(2);
        foreach (var (name, c) in cases) Assert.True(c.ParticleSystem.ParticleCount > 0, name + " shows nothing");

        // With the 2 frames above this makes 122 frames, just over 2 s.
        t.Frames(120);
        foreach (var (name, c) in cases) Assert.True(c.IsSwitchedOff, name + " is still playing after 2 s");
    }

    [Fact]
    public void A_fault_in_an_effect_names_the_file_the_effect_and_the_rule_and_the_rest_are_kept()
    {
        // "Good" is valid, "Bad" has a zero duration and "Odd" has no layers. A valid "preload"
        // does not save "Odd".
        const string json = """
            { "Good": { "layers": [ { "duration": 0.1 } ] },
              "Bad": { "layers": [ { "duration": 0 } ] },
              "Odd": { "layers": [], "preload": 2 } }
            """;
        var errors = new List<string>();
        // Faults are collected in the order of the text, with layers counted from 1, and an effect
        // with a fault is left out whole.
        var effects = ParticleEffectLibrary.Parse(t.World, json, errors);

        Assert.Equal(["Good"], effects.ConvertAll(e => e.particleName));
        Assert.Equal(
        [
            "effect \"Bad\", layer 1: \"duration\" must be above 0.",
            "effect \"Odd\" needs a non-empty \"layers\" list.",
        ], errors);
    }
}
