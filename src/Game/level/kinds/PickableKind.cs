/*
 * Checks placed pickups in three steps: the model by itself, the record by itself, then the record
 * against the model its id names. A concrete kind supplies the two TypeOf readers and IsNumerical,
 * and the overrides here turn those into checks. A fault is added to the ContentReport as text and
 * checking goes on, so one pass can list several faults of the same record.
 */
namespace Corvel;

/// <summary>
/// Gates and boosters: placed records of a <typeparamref name="TType"/> that change a stat by an operation or give
/// a weapon or soldiers, each standing for a model of the same type.
/// </summary>
public abstract class PickableKind<TModel, TPlaced, TBehavior, TType> : BehaviorKind<TModel, TPlaced, TBehavior>
    where TModel : AbstractData
    where TPlaced : AbstractLevelData, IPickableRecord, new()
    where TBehavior : Engine.Component, ILevelInitable, IClearable
    where TType : struct, Enum
{
    private protected PickableKind(string word, string catalogueList, Func<LevelsDatabase, IReadOnlyList<TModel>> models,
        string placedList, Func<LevelData, List<TPlaced>> placed, string placedWord, string catalogueWord)
        : base(word, catalogueList, models, placedList, placed, placedWord, catalogueWord, standsOnRoad: true)
    {
    }

    /// <summary>Whether the model shows a number the operation changes.</summary>
    protected abstract bool IsNumerical(TModel model);

    protected abstract TType TypeOf(TModel model);

    protected abstract TType TypeOf(TPlaced record);

    protected override void CheckModel(LevelsDatabase db, TModel model, string record, ContentReport report) =>
        CheckEnum(TypeOf(model), LevelsContent.DATABASE_FILE, record, PlacedWord + " type", report);

    protected override void CheckRecord(LevelsDatabase db, TPlaced record, string file, string name, ContentReport report)
    {
        CheckEnum(TypeOf(record), file, name, PlacedWord + " type", report);
        CheckEnum(record.OperationType, file, name, "operation", report);
    }

    /// <summary>
    /// Compares a record with the model it stands for. The tests are independent, so a record with
    /// a wrong type and an unknown weapon id gets two lines; the number tests come last because the
    /// early return skips them.
    /// </summary>
    protected override void CheckAgainstModel(LevelsDatabase db, TPlaced record, TModel model, string file, string name, ContentReport report)
    {
        // TType is bound only to struct and Enum, which gives no == operator, so the default
        // comparer does the comparison.
        if (!EqualityComparer<TType>.Default.Equals(TypeOf(model), TypeOf(record)))
            report.Add(file, name, $"the {PlacedWord} gives '{TypeOf(record)}' but its model '{record.id}' is a '{TypeOf(model)}' {PlacedWord}");
        if (record.GivesWeapon && db.GetGunData(record.ExplicitId) is null)
            report.Add(file, name, $"weapon id '{record.ExplicitId}' is not in the weapons catalogue");
        if (record.GivesCharacter)
        {
            if (db.GetCharacterData(record.ExplicitId) is null) report.Add(file, name, $"character id '{record.ExplicitId}' is not in the characters catalogue");
            if (record.CharactersAmount < 1) report.Add(file, name, $"it gives {record.CharactersAmount} characters; it must give at least one");
        }
        // A model that shows no number is not judged on its operation or value.
        if (!IsNumerical(model)) return;
        // Zero is refused for Divide alone. NaN does not equal 0, so dividing by NaN is caught by
        // the finite test below instead.
        if (record.OperationType == OperationType.Divide && record.NumericalValue == 0f) report.Add(file, name, "it divides by 0");
        if (!float.IsFinite(record.NumericalValue)) report.Add(file, name, "its value is not a finite number");
    }
}
