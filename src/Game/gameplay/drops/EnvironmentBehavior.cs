/*
 * Moves a scenery piece to its record's position on Init and deactivates its object on Clear; a
 * null record only logs an error.
 */
using Engine;

namespace Corvel;

/// <summary>A scenery piece beside the road.</summary>
public sealed class EnvironmentBehavior : Component, ILevelInitable, IClearable
{
    public void Init(AbstractLevelData data)
    {
        if (data is null)
        {
            World.Log.Error("You are trying to init EnvironmentBehavior with the wrong data!");
            return;
        }
        Transform.Position = data.position;
    }

    public void Clear() => SceneObject.SetActive(false);
}
