/*
 * Builds the inspector rows for one selected object: a model row first, then rows picked by the
 * object's runtime type, then two position rows. Each row pairs a closure that reads the value
 * from the item with one that writes a stepped value to the object it is handed. The class holds
 * no state, so the set of rows is settled when For runs, and the list must be built again after a
 * change that adds or drops a row. Lists and enums wrap round at their ends, while numbers step by
 * an amount that depends on their size.
 */
using System.Globalization;
using System.Numerics;

namespace Corvel.LevelEditor;

/// <summary>
/// The inspector rows of each kind: numbers step up and down, operations, types and catalogue ids are picked
/// from their lists (never typed), so the editor is usable with the mouse alone.
/// </summary>
public static class EditorFields
{
    /// <summary>
    /// The value closures read the item given here, but the step closures write to the object
    /// passed to them. That object must be of the same kind as the item, or the casts in the rows
    /// throw.
    /// </summary>
    public static List<EditorField> For(AbstractSavable item, LevelsDatabase db)
    {
        // The model row goes through ApplyModel rather than setting the id directly, because a
        // gate's or booster's type has to follow its model, and that type decides which rows come
        // next.
        var fields = new List<EditorField>
        {
            new("Model", () => item.id, (s, d) => ApplyModel(s, db, Cycle(ModelIds(s.PlacedKind, db), s.id, d))),
        };
        switch (item)
        {
            case SavableGate gate:
                // A gate shows one of three sets of rows: a weapon, a character with a head count,
                // or an operation with a number. The SavableBooster case below follows the same
                // split.
                if (gate.IsWeapon) fields.Add(new("Weapon", () => gate.weaponId, (s, d) => ((SavableGate)s).ExplicitId = Cycle(Ids(db.gunsData), ((SavableGate)s).weaponId, d)));
                else if (gate.IsCharacter)
                {
                    fields.Add(new("Character", () => gate.characterId, (s, d) => ((SavableGate)s).ExplicitId = Cycle(Ids(db.charactersData), ((SavableGate)s).characterId, d)));
                    // The count stops at 1, so stepping down from 1 leaves it at 1.
                    fields.Add(new("Soldiers", () => Int(gate.charactersAmount), (s, d) => ((SavableGate)s).CharactersAmount = Math.Max(1, ((SavableGate)s).charactersAmount + d)));
                }
                else
                {
                    fields.Add(new("Operation", () => Operation(gate.operationType), (s, d) => ((SavableGate)s).OperationType = CycleEnum(((SavableGate)s).operationType, d)));
                    fields.Add(new("Value", () => Num(gate.numericalValue), (s, d) => ((SavableGate)s).NumericalValue = StepValue(((SavableGate)s).numericalValue, d)));
                    fields.Add(new("Changes when shot", () => gate.updateOnHit ? "yes" : "no", (s, _) => ((SavableGate)s).UpdateOnHit = !((SavableGate)s).updateOnHit));
                    // This row exists only while the gate changes when shot, so switching that
                    // flag shows or hides it at the next rebuild. One click moves the step by
                    // 0.05, and no lower limit is applied, so it can go below zero.
                    if (gate.updateOnHit) fields.Add(new("Step per hit", () => Num(gate.step), (s, d) => ((SavableGate)s).Step = Round(((SavableGate)s).step + d * 0.05f)));
                }
                break;
            case SavableBooster booster:
                if (booster.IsWeapon) fields.Add(new("Weapon", () => booster.weaponID, (s, d) => ((SavableBooster)s).WeaponID = Cycle(Ids(db.gunsData), ((SavableBooster)s).weaponID, d)));
                else if (booster.IsCharacter)
                {
                    fields.Add(new("Character", () => booster.characterID, (s, d) => ((SavableBooster)s).CharacterID = Cycle(Ids(db.charactersData), ((SavableBooster)s).characterID, d)));
                    fields.Add(new("Soldiers", () => Int(booster.charactersAmount), (s, d) => ((SavableBooster)s).CharactersAmount = Math.Max(1, ((SavableBooster)s).charactersAmount + d)));
                }
                else
                {
                    fields.Add(new("Operation", () => Operation(booster.operationType), (s, d) => ((SavableBooster)s).OperationType = CycleEnum(((SavableBooster)s).operationType, d)));
                    fields.Add(new("Value", () => Num(booster.numericalValue), (s, d) => ((SavableBooster)s).NumericalValue = StepValue(((SavableBooster)s).numericalValue, d)));
                }
                break;
            case SavableObstacle obstacle:
                // The step size is taken from the health before the change: 20 goes down to 15,
                // but 15 goes up to 16. The result stops at 1.
                fields.Add(new("Health", () => Int(obstacle.health), (s, d) => ((SavableObstacle)s).health = Math.Max(1, ((SavableObstacle)s).health + d * HealthStep(((SavableObstacle)s).health))));
                fields.Add(new("Booster height", () => Num(obstacle.boosterHeight), (s, d) => ((SavableObstacle)s).BoosterHeight = Math.Max(0f, Round(((SavableObstacle)s).boosterHeight + d * 0.1f))));
                AddDrop(fields, obstacle);
                break;
            case SavableEnemy enemy:
                // Health is a float here, and the cast drops its fraction only to choose the step:
                // 19.5 counts as 19 and moves by 1, to 20.5 or 18.5.
                fields.Add(new("Health", () => Num(enemy.health), (s, d) => ((SavableEnemy)s).Health = MathF.Max(1f, ((SavableEnemy)s).health + d * HealthStep((int)((SavableEnemy)s).health))));
                fields.Add(new("Damage", () => Num(enemy.damage), (s, d) => ((SavableEnemy)s).Damage = MathF.Max(0f, Round(((SavableEnemy)s).damage + d * 0.5f))));
                fields.Add(new("Fire rate", () => Num(enemy.fireRate), (s, d) => ((SavableEnemy)s).FireRate = MathF.Max(0f, Round(((SavableEnemy)s).fireRate + d * 0.1f))));
                fields.Add(new("Gun", () => enemy.gunId, (s, d) => ((SavableEnemy)s).GunId = Cycle(Ids(db.gunsData), ((SavableEnemy)s).gunId, d)));
                AddDrop(fields, enemy);
                break;
        }
        // Position rows move the object by one grid step from where it stands and leave the other
        // two axes alone. They do not snap, so an object that is off the grid keeps its offset.
        fields.Add(new("Across (x)", () => Num(item.Position.X), (s, d) => s.SceneObject.Transform.Position = s.Position + new Vector3(d * LevelEditorSession.GRID_X, 0f, 0f)));
        fields.Add(new("Along (z)", () => Num(item.Position.Z), (s, d) => s.SceneObject.Transform.Position = s.Position + new Vector3(0f, 0f, d * LevelEditorSession.GRID_Z)));
        return fields;
    }

    /// <summary>
    /// Shared by obstacles and enemies, which both carry a drop. The drop type row comes first
    /// because it decides whether the two rows after it are added.
    /// </summary>
    private static void AddDrop(List<EditorField> fields, SavableDrop drop)
    {
        fields.Add(new("Drops", () => drop.dropType.ToString(), (s, d) => ((SavableDrop)s).DropType = CycleEnum(((SavableDrop)s).dropType, d)));
        if (!drop.HaveDrop) return;
        fields.Add(new("Items dropped", () => Int(drop.dropItemsCount), (s, d) => ((SavableDrop)s).DropItemsCount = Math.Max(1, ((SavableDrop)s).dropItemsCount + d)));
        fields.Add(new("Item value", () => Num(drop.dropItemValue), (s, d) => ((SavableDrop)s).DropItemValue = MathF.Max(0f, ((SavableDrop)s).dropItemValue + d)));
    }

    /// <summary>Gives the object another model of its kind; a gate or booster takes the new model's type with it.</summary>
    public static void ApplyModel(AbstractSavable item, LevelsDatabase db, string id)
    {
        // The id is written before the model is looked up. When no gate or booster model is found
        // under it, the id still changes while the type and the numerical flag keep their old
        // values; other kinds only ever take the id here.
        item.id = id;
        switch (item)
        {
            case SavableGate gate when item.PlacedKind.Kind.FindModel(db, id) is GateData model:
                gate.GateType = model.gateType;
                gate.IsNumerical = model.isNumerical;
                gate.needToUpdateVisuals = true;
                break;
            case SavableBooster booster when item.PlacedKind.Kind.FindModel(db, id) is BoosterData model:
                booster.BoosterType = model.boosterType;
                booster.IsNumerical = model.isNumerical;
                booster.needToUpdateVisuals = true;
                break;
        }
    }

    private static List<string> ModelIds(IPlacedKind kind, LevelsDatabase db)
    {
        var ids = new List<string>();
        var models = kind.Kind.Models(db);
        for (var i = 0; i < models.Count; i++) ids.Add(models[i].id);
        return ids;
    }

    private static List<string> Ids<T>(List<T> list) where T : AbstractData
    {
        var ids = new List<string>(list.Count);
        for (var i = 0; i < list.Count; i++) ids.Add(list[i].id);
        return ids;
    }

    /// <summary>
    /// Steps through the ids and wraps at both ends: with three ids, index 0 and direction -1 give
    /// (-1 % 3 + 3) % 3 = 2, the last one. The extra addition is needed because % keeps the sign in
    /// C#. A current id that is not in the list leads to the first id going forward or the last
    /// going back, and an empty list returns the current id unchanged.
    /// </summary>
    public static string Cycle(List<string> ids, string current, int direction)
    {
        if (ids.Count == 0) return current;
        var index = ids.IndexOf(current);
        if (index < 0) return ids[direction >= 0 ? 0 : ids.Count - 1];
        return ids[((index + direction) % ids.Count + ids.Count) % ids.Count];
    }

    /// <summary>
    /// Wraps like Cycle, in the order Enum.GetValues gives. A value the enum does not define goes
    /// to the first one, whatever the direction.
    /// </summary>
    public static T CycleEnum<T>(T value, int direction) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var index = Array.IndexOf(values, value);
        if (index < 0) return values[0];
        return values[((index + direction) % values.Length + values.Length) % values.Length];
    }

    /// <summary>Numbers step by 0.1 below 2, by 1 below 20 and by 5 above, so both 0.5 and 150 are a few clicks away.</summary>
    public static float StepValue(float value, int direction)
    {
        // Going down, the value is nudged just under a boundary so that it takes the smaller step:
        // 2 goes down to 1.9 but up to 3, and 20 goes down to 19 but up to 25. Without the nudge,
        // 2 would drop straight to 1.
        var magnitude = MathF.Abs(direction > 0 ? value : value - 0.0001f);
        var step = magnitude < 2f ? 0.1f : magnitude < 20f ? 1f : 5f;
        return Round(value + direction * step);
    }

    private static int HealthStep(int health) => health < 20 ? 1 : 5;

    /// <summary>
    /// Keeps two decimals, so that repeated steps of 0.1 or 0.05 do not pile up float error in the
    /// stored value.
    /// </summary>
    private static float Round(float v) => MathF.Round(v * 100f, MidpointRounding.ToEven) / 100f;

    public static string Operation(OperationType op) => op switch
    {
        OperationType.Plus => "+ Plus",
        OperationType.Minus => "- Minus",
        OperationType.Multiply => "X Multiply",
        OperationType.Divide => "/ Divide",
        _ => op.ToString(),
    };

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
}
