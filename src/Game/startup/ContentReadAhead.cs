using System.Runtime.CompilerServices;
using Corvel.Upgrades;
using Engine;

namespace Corvel;

/// <summary>
/// The level database and the upgrades the game scene is built from, read from the content folder and checked on a
/// worker thread while the loading screen shows, so that building the scene does not spend its frame on them. The
/// scene takes the result once; without a read ahead (or when the templates the content named have changed since it
/// started) the content is read then and there, as it always was, with the same result and the same breaches.
/// </summary>
public static class ContentReadAhead
{
    /// <summary>What the scene builds from; <see cref="Report"/> holds the breaches found so far, not yet logged.</summary>
    public sealed record Content(LevelsDatabase? Levels, UpgradesDatabase? Upgrades, ContentReport Report);

    private sealed class Pending(Task<Content> task, TemplateLibrary snapshot)
    {
        public readonly Task<Content> Task = task;
        public readonly TemplateLibrary Snapshot = snapshot;
    }

    private static readonly ConditionalWeakTable<World, Pending> pending = new();

    /// <summary>Starts reading the world's content on a worker thread (the level models are registered first).</summary>
    public static void Start(World world)
    {
        LevelModels.EnsureRegistered(world.Templates);
        var snapshot = world.Templates.Snapshot();
        var root = world.Content.Root;
        pending.AddOrUpdate(world, new Pending(Task.Run(() => Read(root, snapshot)), snapshot));
    }

    /// <summary>The content read ahead for this world (waiting for it if need be), or read now.</summary>
    public static Content Take(World world)
    {
        if (pending.TryGetValue(world, out var ahead))
        {
            pending.Remove(world);
            try
            {
                ahead.Task.Wait();
            }
            catch (AggregateException)
            {
                // Read again below, where whatever went wrong shows as it always did.
            }
            if (ahead.Task.IsCompletedSuccessfully && ahead.Snapshot.AnswersAlike(world.Templates)) return ahead.Task.Result;
        }
        return Read(world.Content.Root, world.Templates);
    }

    private static Content Read(string root, TemplateLibrary templates)
    {
        var report = new ContentReport();
        var levels = LevelsContent.Load(root, templates, report);
        var upgrades = ProgressionContent.LoadUpgrades(root, report);
        return new Content(levels, upgrades, report);
    }
}

/// <summary>Starts the read ahead of the game scene's content in the loading scene's first frame, once the screen is up.</summary>
public sealed class ContentReadAheadStarter : Component
{
    protected override void OnFirstFrame() => ContentReadAhead.Start(World);
}
