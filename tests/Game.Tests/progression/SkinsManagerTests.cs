/*
 * Checks the catalogue that turns the entries of the level database into pooled models, handed out
 * by ID. Catalogue resolves the template names first and then calls Init, which builds the pools
 * and picks the defaults. Bad content is logged as an error and answered with null, an empty ID or
 * the first candidate, so the tests often compare the whole error log in order.
 */
using Corvel.Tests.Framework;
using Corvel.Tests.Level;
using Engine.Diagnostics;

namespace Corvel.Tests.Progression;

[Collection(StaticServicesCollection.Name)]
public sealed class SkinsManagerTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public void Dispose() => f.Dispose();

    private SkinsManager Catalogue(LevelsDatabase db)
    {
        // Has to run before Init, which gives no pool to an entry without a resolved template. Its
        // report is dropped because these tests look at the log.
        LevelsContent.ResolveTemplates(db, f.World.Templates, new ContentReport());
        var catalogue = new SkinsManager(f.World);
        catalogue.Init(db);
        return catalogue;
    }

    [Fact]
    public void Models_without_a_template_get_no_pool_and_every_kind_reports_a_missing_id()
    {
        // The gate has an ID but no template name. The default rifle is there so that a missing
        // default gun does not add its own error to the list compared below.
        var catalogue = Catalogue(new LevelsDatabase
        {
            gatesData = { new GateData { id = "bare" } },
            gunsData = { new GunData { id = "rifle", templateName = GunModels.RIFLE, isDefault = true } },
        });

        Assert.Null(catalogue.GetGate("bare"));
        Assert.Null(catalogue.GetObstacle("x"));
        Assert.Null(catalogue.GetBooster("x"));
        Assert.Null(catalogue.GetEnvironent("x"));
        Assert.Null(catalogue.GetFinish("x"));
        Assert.Null(catalogue.GetEnemy("x"));
        Assert.Null(catalogue.GetGun("x"));
        Assert.Null(catalogue.GetRoad("x"));
        Assert.Null(catalogue.GetCharacter("x"));
        // A known gate without a pool is reported just like an unknown ID, and each failed request
        // adds one error.
        Assert.Equal(
            [
                "Gate with id bare is not found.", "Obstacle with id x is not found.", "Booster with id x is not found.",
                "Environment with id x is not found.", "Finish with id x is not found.", "Enemy with id x is not found.",
                "Gun with id x is not found.", "Road with id x is not found.", "Character with id x is not found.",
            ],
            f.Log.Errors);
    }

    [Fact]
    public void The_first_default_character_of_a_type_wins_and_a_second_is_reported()
    {
        var catalogue = Catalogue(new LevelsDatabase
        {
            charactersData =
            {
                new CharacterData { id = "first", templateName = SoldierModels.SOLDIER, isDefault = true },
                new CharacterData { id = "second", templateName = SoldierModels.SOLDIER, isDefault = true },
                new CharacterData { id = "marksman", templateName = SoldierModels.SOLDIER, isGunLocked = true, lockedGunId = "sniper" },
            },
            gunsData =
            {
                new GunData { id = "rifle", templateName = GunModels.RIFLE, isDefault = true },
                new GunData { id = "sniper", templateName = GunModels.SNIPER, isDefault = true },
            },
        });

        // Only the second default character is reported; the sniper, also marked as default,
        // causes no error and the rifle before it wins.
        Assert.Equal(["There are multiple default characters of type 'Humanoid' in the Level Database"], f.Log.Errors);
        Assert.Equal("rifle", catalogue.DefaultGunId);
        var soldier = catalogue.GetDefaultCharacter(CharacterType.Humanoid)!;
        Assert.Equal("first", soldier.Data!.id);
        // No gun was asked for, so the character gets the default one.
        Assert.Equal("rifle", soldier.GunBehavior!.GunData!.id);
        Assert.Same(soldier.GunHolder, soldier.GunBehavior.Transform.Parent);
        // The character's locked gun wins over the requested one: the rifle is asked for and the
        // sniper comes.
        Assert.Equal("sniper", catalogue.GetCharacter("marksman", gunId: "rifle")!.GunBehavior!.GunData!.id);

        Assert.Null(catalogue.GetDefaultCharacter(CharacterType.Generic));
        // Uses Contains because the log already holds the error about multiple defaults.
        Assert.Contains("There are no default character of type 'Generic in the LevelsDatabase'", f.Log.Errors);
    }

    [Fact]
    public void Without_a_default_gun_the_id_stays_empty_and_it_is_reported_once()
    {
        // The only gun is not marked as default, and it is not chosen merely for being the only
        // one.
        var catalogue = Catalogue(new LevelsDatabase { gunsData = { new GunData { id = "rifle", templateName = GunModels.RIFLE } } });
        Assert.Equal("", catalogue.DefaultGunId);
        Assert.Equal(["There is no default gun in the Level Database"], f.Log.Errors);
    }

    [Fact]
    public void Pooled_objects_are_reused_and_unload_destroys_every_pool()
    {
        var catalogue = Catalogue(new LevelsDatabase
        {
            obstaclesData = { new ObstacleData { id = "crate", templateName = ObstacleModels.CRATE } },
            roadsData = { new RoadData { id = "road", templateName = RoadModels.STRAIGHT_20 } },
            gunsData = { new GunData { id = "rifle", templateName = GunModels.RIFLE, isDefault = true } },
        });
        Assert.Equal(3, catalogue.PoolCount);
        var crate = catalogue.GetObstacle("crate")!;
        // Clear gives the crate back, so the next request returns the same object. The request
        // after that finds it in use and has to get another one.
        crate.Clear();
        Assert.Same(crate, catalogue.GetObstacle("crate"));
        Assert.NotSame(crate, catalogue.GetObstacle("crate"));
        // The pool name joins template and ID, so two entries with one template get separate
        // pools.
        Assert.True(PoolManager.HasPool(ObstacleModels.CRATE + "_crate"));

        catalogue.Unload();
        Assert.Equal(0, catalogue.PoolCount);
        // Unload has to remove the pools from the static PoolManager as well. No wallet is started
        // here, so its coin pool is not among them.
        Assert.Empty(PoolManager.Pools);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
