/*
 * Tests the split between a material shared by several renderers and the private copy one renderer
 * gets when its Material is used, and the conditions under which a renderer is drawn.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Instance_material_is_a_copy_so_a_flash_touches_one_renderer_only()
    {
        var world = RenderingWorld.Create();
        var shared = new Material(Color.Blue);
        shared.SetFloat("_RimOn", 1f);
        shared.EnableKeyword("RIM_ON");
        var a = new SceneObject(world, "a").AddComponent<MeshRenderer>();
        var b = new SceneObject(world, "b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives renderer a its own copy, which SharedMaterial then returns too;
        // the shared one and renderer b stay unchanged.
        a.Material.SetColor(Material.EmissionColorId, Color.Red);

        Assert.True(a.HasInstanceMaterial);
        Assert.Equal(Color.Red, a.SharedMaterial.GetColor(Material.EmissionColorId));
        Assert.False(shared.HasColor(Material.EmissionColorId));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Blue, a.Material.Color);
        Assert.Equal(1f, a.Material.GetFloat("_RimOn"));
        Assert.True(a.Material.IsKeywordEnabled("RIM_ON"));
        // Later reads must return the same copy, or changes made through an earlier one would be
        // lost.
        Assert.Same(a.Material, a.Material);
    }

    [Fact]
    public void Renderer_is_drawn_only_while_visible_enabled_and_active()
    {
        var world = RenderingWorld.Create();
        var parent = new SceneObject(world, "p");
        var r = new SceneObject(world, "r", parent.Transform).AddComponent<MeshRenderer>();
        Assert.True(r.IsDrawn);
        r.Visible = false;
        Assert.False(r.IsDrawn);
        r.Visible = true;
        // The child's own flags are still on here, so an inactive parent alone is enough to hide
        // it.
        parent.SetActive(false);
        Assert.False(r.IsDrawn);
    }
}
