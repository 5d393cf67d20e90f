namespace Corvel.LevelEditor;

/// <summary>A placed object whose record holds nothing but its id and position.</summary>
public abstract class SavablePlain : AbstractSavable
{
    protected override void WriteTo(AbstractLevelData record)
    {
    }

    protected override void ReadFields(AbstractLevelData record)
    {
    }
}
