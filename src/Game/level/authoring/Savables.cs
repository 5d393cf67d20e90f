using Engine;

namespace Corvel.LevelEditor;

/// <summary>
/// Turns a level into authoring components on scene objects and back: each placed record becomes one object with
/// the savable of its kind, and the savables become the records of a level again, kind by kind in their order.
/// </summary>
public static class Savables
{
    /// <summary>Adds the savable that matches a placed kind to an object.</summary>
    public static AbstractSavable AddTo(SceneObject target, IPlacedKind kind)
    {
        if (kind == LevelObjectKinds.Gate) return target.AddComponent<SavableGate>();
        if (kind == LevelObjectKinds.Booster) return target.AddComponent<SavableBooster>();
        if (kind == LevelObjectKinds.Obstacle) return target.AddComponent<SavableObstacle>();
        if (kind == LevelObjectKinds.Enemy) return target.AddComponent<SavableEnemy>();
        if (kind == LevelObjectKinds.Finish) return target.AddComponent<SavableFinish>();
        if (kind == LevelObjectKinds.Road) return target.AddComponent<SavableRoad>();
        if (kind == LevelObjectKinds.Environment) return target.AddComponent<SavableEnvironment>();
        throw new ArgumentException($"{kind.Kind.Word} is not a kind that levels place", nameof(kind));
    }

    /// <summary>A new object for a placed record, carrying that record's values and standing at its position.</summary>
    public static AbstractSavable Create(World world, IPlacedKind kind, AbstractLevelData record, SceneObject? parent = null)
    {
        var holder = new SceneObject(world, kind.Kind.Word + " " + record.id, parent?.Transform);
        holder.Transform.Position = record.position;
        var savable = AddTo(holder, kind);
        savable.ReadFrom(record);
        return savable;
    }

    /// <summary>One object per placed record of the level, in the order the level lists its kinds and records.</summary>
    public static List<AbstractSavable> Lay(World world, LevelData level, SceneObject? parent = null)
    {
        var result = new List<AbstractSavable>();
        var kinds = LevelObjectKinds.Placed;
        for (var k = 0; k < kinds.Count; k++)
        {
            var records = kinds[k].Placed(level);
            for (var i = 0; i < records.Count; i++) result.Add(Create(world, kinds[k], records[i], parent));
        }
        return result;
    }

    /// <summary>
    /// A level with the settings of <paramref name="settings"/> (its note, movement, camera, reward and every other
    /// level-wide value) and the records the savables become, in their order within each kind.
    /// </summary>
    public static LevelData Capture(LevelData settings, IReadOnlyList<AbstractSavable> savables)
    {
        var level = LevelFile.CopySettings(settings);
        for (var i = 0; i < savables.Count; i++)
        {
            var savable = savables[i];
            if (savable.IsDestroyed) continue;
            savable.PlacedKind.Add(level, savable.ToRecord());
        }
        return level;
    }
}
