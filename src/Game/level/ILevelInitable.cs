namespace Corvel;

/// <summary>A pooled level object that comes alive from a placed record and places itself at its position.</summary>
public interface ILevelInitable
{
    void Init(AbstractLevelData data);
}
