using System.Runtime.CompilerServices;
using Engine;

namespace Corvel;

/// <summary>
/// What the game scene's load does ahead, a step a frame while the loading screen shows, so that the frame in which
/// the scene is built is not spent on it: the content read ahead is taken up and the drop settings are read; the
/// effect list is read; and the instances the particle service makes up front are made as spares, a slice a frame
/// (the service's pools take them when it starts, as pools take what a torn-down level left). Nothing made here
/// runs, shows or changes what the loading scene sees; the faults found are logged where the scene logs them when it
/// is built. Built without a preparation, the scene does all of it then and there.
/// </summary>
internal sealed class GameScenePreparation
{
    /// <summary>Effect instances made in one frame.</summary>
    public const int INSTANCES_PER_STEP = 48;

    private static readonly ConditionalWeakTable<World, GameScenePreparation> prepared = new();

    public ContentReadAhead.Content? Content { get; private set; }

    /// <summary>Whether <see cref="Drops"/> was read (it is null when the file could not be).</summary>
    public bool DropsRead { get; private set; }

    public DropableItemSettings? Drops { get; private set; }

    public ParticleEffectLibrary.EffectList? Effects { get; private set; }

    /// <summary>Effect instances made ahead.</summary>
    public int InstancesMade { get; private set; }

    /// <summary>The preparation steps of the game scene's load.</summary>
    public static IEnumerator<object?> Run(World world)
    {
        var p = new GameScenePreparation();
        prepared.AddOrUpdate(world, p);

        GameScene.RegisterTemplates(world);
        p.Content = ContentReadAhead.Take(world);
        p.Drops = DropableItemSettings.Load(world.Content.Root, world, p.Content.Report);
        p.DropsRead = true;
        yield return null;

        p.Effects = ParticleEffectLibrary.Read(world, ParticlesController.DEFAULT_EFFECTS_FILE);
        yield return null;

        var effects = p.Effects.Effects;
        for (var i = 0; i < effects.Count; i++)
        {
            if (effects[i].particlePrefab is not { } template) continue;
            var count = Math.Max(1, effects[i].preloadCount);
            for (var k = 0; k < count; k++)
            {
                var instance = template.Instantiate(world);
                instance.SetActive(false);
                SpareInstances.Keep(template, instance);
                p.InstancesMade++;
                if (p.InstancesMade % INSTANCES_PER_STEP == 0) yield return null;
            }
        }
    }

    /// <summary>The preparation of this world's game scene, once; null when there was none.</summary>
    public static GameScenePreparation? Take(World world)
    {
        if (!prepared.TryGetValue(world, out var p)) return null;
        prepared.Remove(world);
        return p;
    }
}
