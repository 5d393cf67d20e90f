/*
 * Checks that the world's light comes from an enabled directional light while there is one, and
 * falls back to the default settings before it is added and after it is destroyed.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class LightTests
{
    [Fact]
    public void Scene_light_is_the_enabled_directional_light_or_the_default()
    {
        var world = RenderingWorld.Create();
        Assert.Equal(LightSettings.Default, world.Graphics.Light);

        var sun = new SceneObject(world, "Sun").AddComponent<DirectionalLight>();
        // The length of 2 is normalised away, so the light reports (0, -1, 0).
        sun.Direction = new Vector3(0f, -2f, 0f);
        sun.Direction = Vector3.Zero; // ignored: a light needs a direction
        sun.Color = Color.Red;
        Assert.Equal(new Vector3(0f, -1f, 0f), world.Graphics.Light.Direction);
        Assert.Equal(Color.Red, world.Graphics.Light.Color);

        sun.SceneObject.Destroy();
        // Lets a frame pass after Destroy before the light is read again.
        world.Frame(RenderingWorld.Step);
        Assert.Equal(LightSettings.Default, world.Graphics.Light);
    }
}
