namespace Corvel;

/// <summary>Marks the first finish line: a character that touches it moves the level into its second stage.</summary>
public interface IFirstStageFinish
{
}
