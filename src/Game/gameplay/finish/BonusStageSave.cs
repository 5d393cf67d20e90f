namespace Corvel;

/// <summary>Which bonus stage comes next ("Bonus Stage Save"); advances by one with every completed bonus stage.</summary>
public sealed class BonusStageSave : ISaveObject
{
    public const string SAVE_NAME = "Bonus Stage Save";

    public int bonusStageId;
    public float bonusStageProgress;

    public int BonusStageId
    {
        get => bonusStageId;
        set => bonusStageId = value;
    }

    public float BonusStageProgress
    {
        get => bonusStageProgress;
        set => bonusStageProgress = value;
    }

    public void Flush()
    {
    }
}
