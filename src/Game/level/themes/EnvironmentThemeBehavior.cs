using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>Dresses the game scene in the theme a level chooses: sky, light, ground, road, scenery and bonus stage.</summary>
public sealed class EnvironmentThemeBehavior : Component
{
    public Camera? mainCamera;
    public DirectionalLight? sun;
    public GroundBackdrop? backdrop;

    /// <summary>The theme applied last.</summary>
    public EnvironmentTheme Current { get; private set; } = EnvironmentThemes.Town;

    /// <summary>The theme <paramref name="level"/> names; an unknown name is reported and the town is used.</summary>
    public EnvironmentTheme ThemeOf(LevelData level)
    {
        var theme = EnvironmentThemes.Find(level.theme);
        if (theme is not null) return theme;
        World.Log.Warning("Level theme '" + level.theme + "' is not known; the town theme is used.");
        return EnvironmentThemes.Town;
    }

    public void Apply(EnvironmentTheme theme, LevelSpawner? spawner)
    {
        Current = theme;
        if (mainCamera is not null) mainCamera.BackgroundColor = theme.sky;
        if (sun is not null)
        {
            sun.Color = theme.lightColor;
            sun.Intensity = theme.lightIntensity;
            sun.Ambient = theme.ambient;
            sun.FogStart = theme.fogStart;
            sun.FogEnd = theme.fogEnd;
        }
        if (backdrop is not null) backdrop.Color = theme.ground;
        if (spawner is null) return;
        var roads = spawner.Roads;
        for (var i = 0; i < roads.Count; i++) ThemePainter.Paint(roads[i], theme);
        var scenery = spawner.Environments;
        for (var i = 0; i < scenery.Count; i++) ThemePainter.Paint(scenery[i].SceneObject, theme);
        if (spawner.BonusStage is { } bonus)
        {
            var parts = bonus.Transform;
            for (var i = 0; i < parts.ChildCount; i++)
            {
                // Only its road: the stage's obstacles keep their own colours.
                var child = parts.GetChild(i).SceneObject;
                if (child.Name == BonusStageModels.ROAD) ThemePainter.Paint(child, theme);
            }
            bonus.SetStripeColors(theme.stripes);
        }
    }
}
