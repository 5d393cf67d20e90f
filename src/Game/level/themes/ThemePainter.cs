using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// Gives the road pieces, the scenery and a bonus stage the colours of an environment theme. Parts are known by
/// the names their model builders give them, so a pooled piece is repainted whenever a level of another theme
/// takes it.
/// </summary>
public static class ThemePainter
{
    public static void Paint(SceneObject root, EnvironmentTheme theme)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(theme);
        var tower = root.Name.StartsWith(SceneryModels.TOWER, StringComparison.Ordinal);
        PaintTree(root.Transform, theme, tower);
    }

    private static void PaintTree(Transform t, EnvironmentTheme theme, bool tower)
    {
        var renderer = t.SceneObject.GetComponent<MeshRenderer>();
        if (renderer is not null) PaintPart(renderer, t.SceneObject.Name, theme, tower);
        for (var i = 0; i < t.ChildCount; i++) PaintTree(t.GetChild(i), theme, tower);
    }

    private static void PaintPart(MeshRenderer renderer, string part, EnvironmentTheme theme, bool tower)
    {
        Color? color = part switch
        {
            "Surface" => theme.road,
            "EdgeLeft" or "EdgeRight" => theme.roadEdge,
            "GrassLeft" => theme.ground,
            "GrassRight" => theme.ground,
            "LeavesLow" => theme.needles,
            "LeavesHigh" => theme.needles * 1.1f,
            "Crown" => theme.crown,
            "CrownSide" => theme.crown * 1.08f,
            "Trunk" => theme.trunk,
            "Boulder" => theme.rock,
            "Pebble" => theme.rock * 0.85f,
            "Walls" => theme.walls,
            "Roof" => tower ? theme.tower * 1.15f : theme.roof,
            "Block" => theme.tower,
            "Window" => theme.windows,
            _ when part.StartsWith("Dash", StringComparison.Ordinal) => theme.roadMark,
            _ when part.StartsWith("Windows", StringComparison.Ordinal) => theme.windows,
            _ => null,
        };
        if (color is not { } c) return;
        var material = renderer.Material;
        material.Color = new Color(c.R, c.G, c.B, 1f);
        if (part.StartsWith("Window", StringComparison.Ordinal)) material.SetColor(Material.EmissionColorId, theme.windowGlow);
    }
}
