namespace Corvel.LevelEditor;

/// <summary>One row of the inspector: a name, the value as shown, and what the − and + (or ◀ and ▶) buttons do.</summary>
public sealed record EditorField(string Label, Func<string> Value, Action<AbstractSavable, int>? Step);
