/*
 * Takes the shipped content through its whole life: load, catalogue, spawn, clear and unload. One
 * spawner and one catalogue serve every level in turn, so anything a level leaves behind shows up
 * against the same idle count. The catalogue has to be initialised from the database before the
 * spawner is given it, and unloaded only after the last level is cleared.
 */
using Corvel.Tests.Framework;

namespace Corvel.Tests.Level;

/// <summary>The shipped levels laid out on the road from the catalogue, then torn down.</summary>
[Collection(StaticServicesCollection.Name)]
public sealed class LevelLayoutTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Every_shipped_level_is_laid_out_whole_and_torn_down_without_an_object_left_behind()
    {
        var db = LevelsContent.Load(f.ContentRoot, f.World.Templates, new ContentReport())!;
        var catalogue = new SkinsManager(f.World);
        catalogue.Init(db);
        var spawner = new LevelSpawner();
        spawner.Init(catalogue);
        // Taken after the catalogue is set up and before any level is laid, so objects already
        // active by then are not mistaken for leftovers.
        var idle = f.CountActiveObjects();

        foreach (var level in db.levels)
        {
            spawner.SpawnLevel(level);
            f.Frames(2);
            Assert.Equal(level.gatesData.Count, spawner.Gates.Count);
            Assert.Equal(level.obstaclesData.Count, spawner.Obstacles.Count);
            Assert.Equal(level.enemiesData.Count, spawner.Enemies.Count);
            Assert.Equal(level.boostersData.Count, spawner.Boosters.Count);
            Assert.Equal(level.roadsData.Count, spawner.Roads.Count);
            Assert.Equal(level.environmentLevelData.Count, spawner.Environments.Count);
            Assert.NotNull(spawner.BonusStage);
            Assert.True(f.CountActiveObjects() > idle);
            Assert.Equal(level.gatesData[0].position, spawner.Gates[0].Transform.Position);

            spawner.Clear();
            // Lets a frame pass before counting, so that work left to the end of a frame is done.
            f.Frames(1);
            Assert.Equal(idle, f.CountActiveObjects());
            Assert.Empty(spawner.Gates);
            Assert.Empty(spawner.PickableGroups);
            Assert.Null(spawner.BonusStage);
        }
        Assert.Empty(f.Log.Errors);

        catalogue.Unload();
        f.Frames(1);
        // Unloading must also empty the static pool registry, which outlives this test's own
        // objects.
        Assert.Empty(PoolManager.Pools);
    }
}
