/*
 * Tests the savable components, which carry an object's authored values in the scene and turn them
 * into level records with ToRecord. Assigning a capitalised property is expected to have side
 * effects, such as raising needToUpdateVisuals or writing a health label, and the lower-case
 * members show the resulting values. The last test lays out each shipped level as components and
 * captures it again, which ties the defaults, ids and conversions together.
 */
using Corvel.LevelEditor;
using Corvel.Tests.Framework;
using Engine;

namespace Corvel.Tests.Level.Authoring;

[Collection(StaticServicesCollection.Name)]
public sealed class SavableTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Puts the component on a new bare object with no model, so nothing else such as an
    /// ObstacleBehavior is there for it to find.
    /// </summary>
    private T Add<T>() where T : Component, new() => new SceneObject(f.World, "placed").AddComponent<T>();

    [Fact]
    public void Fresh_components_start_from_their_authoring_defaults_not_the_records_ones()
    {
        var gate = Add<SavableGate>();
        Assert.Equal((1f, true, 0.1f, "default_gun", "default_character", 1), (gate.numericalValue, gate.updateOnHit, gate.step, gate.weaponId, gate.characterId, gate.charactersAmount));
        Assert.True(gate.needToUpdateVisuals);
        var booster = Add<SavableBooster>();
        Assert.Equal((1f, 1, "", ""), (booster.numericalValue, booster.charactersAmount, booster.characterID, booster.weaponID));
        Assert.True(booster.needToUpdateVisuals);

        var obstacle = Add<SavableObstacle>();
        Assert.Equal((1, DropableItemType.None, 1, 1f), (obstacle.health, obstacle.dropType, obstacle.dropItemsCount, obstacle.dropItemValue));
        Assert.False(obstacle.HaveDrop);
        var enemy = Add<SavableEnemy>();
        Assert.Equal((1f, 1f, 1f, "default_gun", DropableItemType.None, 1f), (enemy.health, enemy.damage, enemy.fireRate, enemy.gunId, enemy.dropType, enemy.dropItemValue));

        // A fresh record drops money of value 0; its component drops nothing until authored otherwise.
        var record = (ObstacleLevelData)obstacle.ToRecord();
        // ToRecord has to write these two even though they are the component's defaults; otherwise
        // the record would keep its own money drop of value 0.
        Assert.Equal((DropableItemType.None, 1f), (record.dropType, record.dropItemValue));
    }

    [Fact]
    public void A_gates_explicit_id_reads_the_weapon_or_the_character_by_type_and_writes_both()
    {
        var gate = Add<SavableGate>();
        gate.weaponId = "gun_sniper";
        gate.characterId = "marksman";
        // The type is set after both ids because ExplicitId chooses between them when it is read;
        // with GiveWeapon the character id 'marksman' is ignored.
        gate.GateType = GateType.GiveWeapon;
        Assert.Equal("gun_sniper", gate.ExplicitId);
        Assert.Equal("gun_sniper", ((GateLevelData)gate.ToRecord()).explicitId);
        gate.GateType = GateType.GiveCharacter;
        Assert.Equal("marksman", gate.ExplicitId);
        Assert.True(gate.IsCharacter);

        // The setter does not look at the type: both ids become 'soldier', so changing the type
        // afterwards no longer changes what ExplicitId reads.
        gate.ExplicitId = "soldier";
        Assert.Equal(("soldier", "soldier"), (gate.weaponId, gate.characterId));
    }

    [Theory]
    [InlineData("OperationType", true)]
    [InlineData("NumericalValue", true)]
    [InlineData("UpdateOnHit", true)]
    [InlineData("Step", true)]
    [InlineData("ExplicitId", true)]
    [InlineData("CharactersAmount", true)]
    [InlineData("GateType", false)]
    [InlineData("IsNumerical", false)]
    public void Gate_setters_that_change_the_preview_ask_for_it_to_be_rebuilt(string property, bool raises)
    {
        var gate = Add<SavableGate>();
        // A fresh component starts with the flag raised, so it is lowered first; otherwise the
        // rows expecting true would pass without the setter doing anything.
        gate.needToUpdateVisuals = false;
        Set(gate, property);
        Assert.Equal(raises, gate.needToUpdateVisuals);
    }

    [Theory]
    [InlineData("OperationType", true)]
    [InlineData("NumericalValue", true)]
    [InlineData("CharacterID", true)]
    [InlineData("WeaponID", true)]
    [InlineData("CharactersAmount", true)]
    [InlineData("BoosterType", false)]
    [InlineData("IsNumerical", false)]
    public void Booster_setters_that_change_the_preview_ask_for_it_to_be_rebuilt(string property, bool raises)
    {
        var booster = Add<SavableBooster>();
        booster.needToUpdateVisuals = false;
        Set(booster, property);
        Assert.Equal(raises, booster.needToUpdateVisuals);
    }

    /// <summary>
    /// Sets a property by name through reflection, so a renamed property fails at run time and not
    /// at compile time. Booleans are flipped from their current value, and numbers become 3, which
    /// differs from the defaults of 1 and 0.1.
    /// </summary>
    private static void Set(object target, string property)
    {
        var p = target.GetType().GetProperty(property)!;
        // Enum.ToObject returns object, which gives the whole expression that type and lets 3f and
        // 3 be boxed as float and int. If both branches were plain numbers, the int would widen to
        // float and SetValue would reject it for an int property.
        object value = p.PropertyType == typeof(string) ? "gun_sniper"
            : p.PropertyType == typeof(bool) ? !(bool)p.GetValue(target)!
            : p.PropertyType == typeof(float) ? 3f
            : p.PropertyType == typeof(int) ? 3
            : Enum.ToObject(p.PropertyType, 1);
        p.SetValue(target, value);
    }

    [Fact]
    public void Setting_an_obstacles_health_writes_its_label_or_says_what_is_missing()
    {
        var crate = f.World.Templates.Find(ObstacleModels.CRATE)!.Instantiate(f.World);
        var savable = crate.AddComponent<SavableObstacle>();
        // The component sits on the same object as the crate's ObstacleBehavior, whose label must
        // show the plain digits without grouping or shortening.
        savable.Health = 12345;
        Assert.Equal("12345", crate.GetComponent<ObstacleBehavior>()!.healthText!.Text);

        // With the label gone the setter must log an error and not throw; the separate messages
        // tell a missing label from a missing ObstacleBehavior.
        crate.GetComponent<ObstacleBehavior>()!.healthText = null;
        savable.Health = 3;
        Assert.True(f.Log.Contains(Engine.Diagnostics.LogLevel.Error, "Field is null"));

        Add<SavableObstacle>().Health = 4;
        Assert.True(f.Log.Contains(Engine.Diagnostics.LogLevel.Error, "ObstacleBehavior not found"));
    }

    [Fact]
    public void Every_shipped_level_goes_through_the_components_and_back_to_the_same_records()
    {
        var db = LevelsContent.Load(f.ContentRoot, f.World.Templates, new ContentReport())!;
        // Without this an empty database would skip the loop and pass.
        Assert.NotEmpty(db.levels);
        foreach (var level in db.levels)
        {
            var savables = Savables.Lay(f.World, level);
            var back = Savables.Capture(level, savables);
            // Comparing the JSON covers all that a level file stores, including the order of
            // records, so Capture must return them in the order Lay received them.
            Assert.Equal(LevelFile.ToJson(level), LevelFile.ToJson(back));
            // Compared directly, so the check does not depend on whether or how the JSON shows
            // this field.
            Assert.Equal(level.overrideBonusStage, back.overrideBonusStage);
        }
    }
}
