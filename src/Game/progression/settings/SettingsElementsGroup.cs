using Engine;

namespace Corvel;

/// <summary>A container in the settings column; it takes room only while one of its own children is shown.</summary>
public sealed class SettingsElementsGroup : Component
{
    public bool IsGroupActive()
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.ActiveSelf) return true;
        }
        return false;
    }
}
