using System.Runtime.CompilerServices;
using Engine;

namespace Corvel;

/// <summary>
/// What the game scene's load does ahead, while the loading screen shows, so that the frame in which the scene is built
/// is not spent on it: the content read ahead is taken up, and the drop settings and the effect list are read. The
/// faults found are logged where the scene logs them when it is built. Built without a preparation, the scene does it
/// then and there.
/// <para>The effects' instances that the particle service makes up front are not made here: making an effect draws
/// from the world's random generator, and the draws must come in the order the built scene makes them, or play
/// afterwards differs.</para>
/// </summary>
internal sealed class GameScenePreparation
{
    private static readonly ConditionalWeakTable<World, GameScenePreparation> prepared = new();

    public ContentReadAhead.Content? Content { get; private set; }

    /// <summary>Whether <see cref="Drops"/> was read (it is null when the file could not be).</summary>
    public bool DropsRead { get; private set; }

    public DropableItemSettings? Drops { get; private set; }

    public ParticleEffectLibrary.EffectList? Effects { get; private set; }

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
    }

    /// <summary>The preparation of this world's game scene, once; null when there was none.</summary>
    public static GameScenePreparation? Take(World world)
    {
        if (!prepared.TryGetValue(world, out var p)) return null;
        prepared.Remove(world);
        return p;
    }
}
