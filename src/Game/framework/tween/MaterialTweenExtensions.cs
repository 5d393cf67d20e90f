using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>Animations of material properties.</summary>
public static class MaterialTweenExtensions
{
    /// <summary>
    /// Animates the colour property <paramref name="propertyId"/>. Pass the object that draws the material as
    /// <paramref name="owner"/>, so the case stops when that object is destroyed.
    /// </summary>
    public static TweenCase DOColor(this Material tweenObject, int propertyId, Color resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update, SceneObject? owner = null) =>
        TransformTweenExtensions.Start(new TweenCaseMaterialColor(tweenObject, propertyId, resultValue, owner), time, delay, unscaledTime, updateMethod);
}
