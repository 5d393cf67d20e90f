using System.Globalization;

namespace Corvel;

/// <summary>
/// One kind of level object, described once: its model list in the level database, how its models are checked
/// and (in the derived descriptions) its pool, its placed records and how a placed object comes alive and goes.
/// The catalogue, the spawner and the content checker walk <see cref="LevelObjectKinds"/> rather than naming kinds.
/// </summary>
public abstract class LevelObjectKind
{
    private readonly Func<LevelsDatabase, IReadOnlyList<AbstractData>> models;

    private protected LevelObjectKind(string word, string catalogueList, Func<LevelsDatabase, IReadOnlyList<AbstractData>> models)
    {
        Word = word;
        CatalogueList = catalogueList;
        this.models = models;
    }

    public LevelObjectKind Kind => this;

    /// <summary>The kind as messages name it: "Gate", "Environment".</summary>
    public string Word { get; }

    /// <summary>The name of the model list in the level database's JSON: "gatesData".</summary>
    public string CatalogueList { get; }

    public IReadOnlyList<AbstractData> Models(LevelsDatabase db) => models(db);

    /// <summary>The first model of this kind with the id, or none.</summary>
    public AbstractData? FindModel(LevelsDatabase db, string id)
    {
        var list = models(db);
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].id, id, StringComparison.Ordinal)) return list[i];
        return null;
    }

    /// <summary>Checks this kind's models beyond their ids and templates (which every kind shares).</summary>
    public virtual void CheckModels(LevelsDatabase db, ContentReport report)
    {
    }

    /// <summary>How a model is named in a message: "gatesData #2 'gate_damage'".</summary>
    public string ModelRecord(int index, AbstractData model) => $"{CatalogueList} #{index + 1} '{model.id}'";

    private protected static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Checks what a breakable record drops.</summary>
    private protected static void CheckDrop(AbstractLevelDataWithDrop drop, string file, string record, ContentReport report)
    {
        CheckEnum(drop.dropType, file, record, "drop type", report);
        CheckEnum(drop.dropCurrencyType, file, record, "drop currency", report);
        if (drop.dropType != DropableItemType.None && drop.dropItemsCount < 0)
            report.Add(file, record, "the number of dropped items cannot be negative");
        if (drop.dropItemValue < 0f) report.Add(file, record, "the value of a dropped item cannot be negative");
    }

    private protected static void CheckEnum<TEnum>(TEnum value, string file, string record, string what, ContentReport report) where TEnum : struct, Enum
    {
        if (!Enum.IsDefined(value)) report.Add(file, record, $"{what} {Convert.ToInt32(value, CultureInfo.InvariantCulture)} is not a known value");
    }
}
