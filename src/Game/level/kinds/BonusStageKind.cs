namespace Corvel;

/// <summary>Bonus stages: made afresh from their template behind each level's last finish, never pooled.</summary>
public sealed class BonusStageKind : LevelObjectKind
{
    public BonusStageKind() : base("Bonus stage", "bonusStages", db => db.bonusStages)
    {
    }

    public override void CheckModels(LevelsDatabase db, ContentReport report)
    {
        if (db.bonusStages.Count == 0) report.Add(LevelsContent.DATABASE_FILE, "bonusStages", "the list is empty; every level needs a bonus stage");
    }
}
