/*
 * Loads the game's authored particle effects into a headless world and checks that they are
 * registered, visible at once, soon finished and within their particle limits. The constructor
 * initialises ParticlesController on a scene object, and the tests then reach the effects through
 * its static methods. The test runner makes a new instance for each test, so each gets its own
 * world, and Dispose resets the static services before the next one. The fault test passes its own
 * JSON to the parser instead.
 */
using Corvel;
using Engine;

namespace Game.Tests.Framework.Particles;

/// <summary>The authored effects: they read without faults, and each is a short, visible burst.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class EffectsContentTests : IDisposable
{
    /// <summary>
    /// An effect missing from this list is not checked by name here; a name without an authored
    /// effect fails the registration test.
    /// </summary>
    private static readonly string[] Names =
    [
        "Gate Hit", "Hit", "Muzzle Flash", "Character Hit", "Enemy Hit", "Obstacle Hit", "Destruction",
        "Money Pickup", "Gate Pickup", "Booster Pickup", "Heal", "Chest Money", "Finish Confetti",
    ];

    private readonly EffectsTestWorld t = new();

    /// <summary>
    /// Init has to come after the world is built and before any test body, as the static lookups
    /// below depend on it.
    /// </summary>
    public EffectsContentTests()
    {
        new SceneObject(t.World, "Game Controller").AddComponent<ParticlesController>().Init();
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Every_authored_effect_reads_and_is_registered_with_a_template_for_level_objects()
    {
        // Checked first, so that a fault logged during loading shows up as itself and not as a
        // missing name.
        Assert.Empty(t.Log.Errors);
        foreach (var name in Names)
        {
            Assert.True(ParticlesController.HasParticle(name), name);
            Assert.NotNull(t.World.Templates.Find("FX/" + name));
        }
    }

    [Fact]
    public void Every_authored_effect_shows_at_once_and_is_back_in_its_pool_within_two_seconds()
    {
        // All effects play together. The cases are kept because each one is asked twice: for live
        // particles after 2 frames, and for being switched off after 120 more, which at 1/60 s
        // each is 2 s.
        var cases = new List<(string Name, ParticleCase Case)>();
        foreach (var name in Names) cases.Add((name, ParticlesController.PlayParticle(name)!));
        t.Frames(2);
        foreach (var (name, c) in cases) Assert.True(c.ParticleSystem.ParticleCount > 0, name + " shows nothing");

        t.Frames(120);
        foreach (var (name, c) in cases) Assert.True(c.IsSwitchedOff, name + " is still playing after 2 s");
    }

    [Fact]
    public void Every_effect_of_the_game_has_room_for_what_it_really_has_alive_at_once()
    {
        var effects = new List<(string Name, Engine.Rendering.ParticleSettings Settings)>
        {
            ("debris", GameplayParticles.Debris(Color.White, new System.Numerics.Vector3(1.5f, 1f, 1f))),
            ("coins", GameplayParticles.Coins()),
            ("confetti", GameplayParticles.Confetti()),
            ("hit sparks", GameplayParticles.HitSparks(Color.White)),
        };
        foreach (var name in Names)
        {
            Assert.True(ParticlesController.TryGetParticle(name, out var particle));
            // The first pooled object stands for the effect, so its pool must already hold one.
            // Inactive children are included because layers of an idle object may be switched off.
            var layers = particle!.ParticlePool!.pooledObjects[0].GetComponentsInChildren<Engine.Rendering.ParticleSystem>(includeInactive: true);
            for (var i = 0; i < layers.Count; i++) effects.Add(($"{name}, layer {i + 1}", layers[i].Settings));
        }
        foreach (var (name, settings) in effects)
        {
            var (reached, capacity) = ParticlePeaks.Measure(t.World, settings);
            Assert.True(reached <= settings.PeakParticles, $"{name}: {reached} alive, room for {settings.PeakParticles}");
            // The capacity must equal PeakParticles exactly, while the measured count may stay
            // below it.
            Assert.Equal(settings.PeakParticles, capacity);
        }
    }

    [Fact]
    public void A_fault_in_an_effect_names_the_file_the_effect_and_the_rule_and_the_rest_are_kept()
    {
        // "Bad" breaks the duration rule and "Odd" has no layers, so "Good" alone is returned. The
        // errors come in the order of the text, and layers count from 1.
        const string json = """
            { "Good": { "layers": [ { "duration": 0.1 } ] },
              "Bad": { "layers": [ { "duration": 0 } ] },
              "Odd": { "layers": [], "preload": 2 } }
            """;
        var errors = new List<string>();
        var effects = ParticleEffectLibrary.Parse(t.World, json, errors);

        Assert.Equal(["Good"], effects.ConvertAll(e => e.particleName));
        Assert.Equal(
        [
            "effect \"Bad\", layer 1: \"duration\" must be above 0.",
            "effect \"Odd\" needs a non-empty \"layers\" list.",
        ], errors);
    }
}
