using Engine;

namespace Corvel.LevelEditor;

/// <summary>Templates drawn at random by weight.</summary>
public sealed class TemplatesWeightedList : WeightedList<Template>
{
}
