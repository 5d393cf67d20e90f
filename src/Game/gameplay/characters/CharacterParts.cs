using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>Adds what a character model lacks: its health and the bar over its head.</summary>
public static class CharacterParts
{
    public const float HEALTHBAR_HEIGHT = 2.15f;

    public static void EnsureHealth(CharacterBehavior character)
    {
        if (character.healthBehavior is not null) return;
        character.healthBehavior = character.GetComponent<HealthBehavior>() ?? character.AddComponent<HealthBehavior>();
        if (character.healthBehavior.healthbar is null) character.healthBehavior.healthbar = HealthbarBehavior.Create(character.World, character.Transform, HEALTHBAR_HEIGHT);
    }
}
