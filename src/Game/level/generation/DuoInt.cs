using Engine;

namespace Corvel.LevelEditor;

/// <summary>A range of whole numbers, both ends included.</summary>
public sealed class DuoInt
{
    public int firstValue;
    public int secondValue;

    public DuoInt() { }

    public DuoInt(int firstValue, int secondValue)
    {
        this.firstValue = firstValue;
        this.secondValue = secondValue;
    }

    public int FirstValue => firstValue;

    public int SecondValue => secondValue;

    /// <summary>A uniform whole number from the lower to the higher end, both included.</summary>
    public int GetRandomValue(RandomSource random)
    {
        long low = Math.Min(firstValue, secondValue);
        long high = Math.Max(firstValue, secondValue);
        var pick = low + (long)Math.Floor(random.Value * (high - low + 1));
        return (int)Math.Min(pick, high);
    }

    public override string ToString() => $"{firstValue} to {secondValue}";
}
