/*
 * Checks the red hit flash and the shooting recoil on a bare soldier made of one mesh, without the
 * game scene. xUnit builds a new instance for each test, so the constructor gives each its own
 * world and Dispose ends it. Tests start an effect, advance frames and read the body material's
 * emission.
 */
using Corvel;
using Engine;
using Engine.Rendering;
using Game.Tests.Framework;

namespace Game.Tests.Gameplay.Characters;

public sealed class CharacterGraphicsTests : IDisposable
{
    private readonly EffectsTestWorld t = new();
    private readonly CharacterGraphicsBehavior looks;
    private readonly Material body;

    public CharacterGraphicsTests()
    {
        var root = new SceneObject(t.World, "Soldier");
        var mesh = new SceneObject(t.World, "Body", root.Transform).AddComponent<MeshRenderer>();
        looks = root.AddComponent<CharacterGraphicsBehavior>();
        looks.body = mesh.Transform;
        looks.Init();
        // Read after Init, so Red looks at the material in use once the component is set up.
        body = mesh.Material;
    }

    public void Dispose() => t.Dispose();

    private float Red => body.GetColor(Material.EmissionColorId).R;

    [Fact]
    public void Each_hit_flashes_red_again_and_a_reset_mid_flash_leaves_no_red_behind()
    {
        for (var hit = 0; hit < 3; hit++)
        {
            looks.PlayRedFlash();
            t.Frames(4);
            Assert.True(Red > 0f, $"hit {hit} shows no flash");
            Assert.True(t.FramesUntil(() => !looks.IsFlashing, 30));
            // One more frame after the flash reports its end, because the check is for exactly
            // zero red.
            t.Frames(1);
            Assert.Equal(0f, Red);
        }

        looks.PlayRedFlash();
        t.Frames(4);
        looks.Init(); // the soldier goes back to its pool and joins again
        t.Frames(1);
        Assert.Equal(0f, Red);
        Assert.False(looks.IsFlashing);
        looks.PlayRedFlash();
        t.Frames(4);
        Assert.True(Red > 0f);
    }

    [Fact]
    public void Flashes_and_recoils_allocate_nothing_once_each_has_played()
    {
        var data = new CharacterData { shootingImpactType = ShootingImpactType.Both };
        looks.PlayRedFlash();
        looks.PlayShootingAnimation(data, null);
        t.Frames(30);
        // A second round before measuring, so that whatever the first plays create or reuse has
        // settled and is not counted.
        looks.PlayRedFlash();
        looks.PlayShootingAnimation(data, null);
        t.Frames(30);

        var allocated = Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                looks.PlayRedFlash();
                looks.PlayShootingAnimation(data, null);
                t.Frames(12);
            }
        });

        Assert.Equal(0, allocated);
        // The last round had only 12 frames, so this also shows that a flash fades out completely
        // within them.
        Assert.Equal(0f, Red);
    }
}
