/*
 * Collects the template, sounds and scatter radius that FloatingCloud.RegisterCloud copies into a
 * new case. The setters return the same object so that calls chain, and they have to come before
 * registration, because later changes don't reach the registered case.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>A flying-coins cloud described in code: a template, or a sprite from which a template is made.</summary>
public sealed class FloatingCloudSettings
{
    public const float DEFAULT_RADIUS = 200f;

    public string name;
    public float cloudRadius = DEFAULT_RADIUS;
    public Template? template;
    public string? sprite;
    public string? appearAudioClip;
    public string? collectAudioClip;

    public FloatingCloudSettings(string name, Template template)
    {
        this.name = name;
        this.template = template;
    }

    public FloatingCloudSettings(string name, string sprite, float size)
    {
        this.name = name;
        this.sprite = sprite;
        // The function builds a coin when it is called, not here. It uses the constructor's
        // arguments, so changing the name or sprite field afterwards does not alter the coins.
        template = new Template("FloatingCloud_" + name + "_Element", (world, parent) =>
        {
            var o = new SceneObject(world, name + " Element", parent);
            var rect = o.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(size, size);
            var image = o.AddComponent<Image>();
            image.Sprite = sprite;
            // Keeps flying coins from catching clicks meant for the elements beneath them.
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            return o;
        });
    }

    public FloatingCloudSettings SetAudio(string? appear, string? collect)
    {
        appearAudioClip = appear;
        collectAudioClip = collect;
        return this;
    }

    public FloatingCloudSettings SetRadius(float radius)
    {
        cloudRadius = radius;
        return this;
    }
}
