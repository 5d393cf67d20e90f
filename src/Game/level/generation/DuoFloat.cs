using Engine;

namespace Corvel.LevelEditor;

/// <summary>A range of numbers, both ends included.</summary>
public sealed class DuoFloat
{
    public float firstValue;
    public float secondValue;

    public DuoFloat() { }

    public DuoFloat(float firstValue, float secondValue)
    {
        this.firstValue = firstValue;
        this.secondValue = secondValue;
    }

    public float FirstValue => firstValue;

    public float SecondValue => secondValue;

    /// <summary>A uniform number between the two ends, both included.</summary>
    public float GetRandomValue(RandomSource random) => random.Range(firstValue, secondValue);

    public override string ToString() => $"{firstValue} to {secondValue}";
}
