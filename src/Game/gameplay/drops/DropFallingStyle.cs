namespace Corvel;

/// <summary>How dropped items fly from where they were dropped to where they land.</summary>
public enum DropFallingStyle
{
    Default = 0,
    Bonus = 1,
}
