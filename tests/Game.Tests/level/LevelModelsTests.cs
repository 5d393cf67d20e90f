/*
 * Checks the models built in code against what other code looks up in them: part names, gate width
 * and panel colours. Each test instantiates templates the fixture registered in its world, or
 * loads the shipped content through GameContent. Part names are compared exactly, so renaming a
 * child object in a model fails here.
 */
using Corvel.Tests.Framework;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel.Tests.Level;

[Collection(StaticServicesCollection.Name)]
public sealed class LevelModelsTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(SoldierModels.SOLDIER, new[] { "Body", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg", "WeaponHolder" })]
    [InlineData(SoldierModels.ENEMY_BRUTE, new[] { "Body", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg", "WeaponHolder", "Label" })]
    [InlineData(GateModels.NUMERICAL, new[] { "Visuals", "Panel", "Label", "Icon" })]
    [InlineData(GateModels.WEAPON, new[] { "Visuals", "Panel", "Label", "Icon" })]
    [InlineData(BoosterModels.NUMERICAL, new[] { "Visuals", "Label" })]
    [InlineData(ObstacleModels.WALL, new[] { "Visuals", "Label" })]
    [InlineData(GunModels.MINIGUN, new[] { "ShootPoint", "Barrels" })]
    [InlineData(BonusStageModels.STRIPES, new[] { "Stripes", "Chest", "SecondFinish" })]
    public void Models_carry_their_named_parts(string template, string[] parts)
    {
        var obj = f.World.Templates.Find(template)!.Instantiate(f.World);
        // The message names the template and the part, because a bare failed Assert.True would not
        // tell which name in the array was absent.
        foreach (var part in parts) Assert.True(Find(obj.Transform, part), $"{template} has no part '{part}'");
        // Inactive children count too, so a model whose visuals start hidden still passes.
        Assert.NotEmpty(obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }

    [Fact]
    public void Side_by_side_gates_do_not_overlap_and_helping_and_hurting_panels_differ_clearly()
    {
        var gate = f.World.Templates.Find(GateModels.NUMERICAL)!.Instantiate(f.World).GetComponent<NumericalGateBehavior>()!;
        var box = (BoxCollider)gate.gateCollider!;
        // The gates' centres are 4 apart, so each may reach at most 2 towards the other; at a
        // width of exactly 4 the boxes just meet at x = 0.
        Assert.True(box.Size.X <= 4f, "two gates at x = -2 and x = +2 must not overlap");

        gate.Init(new GateLevelData { id = "g", operationType = OperationType.Minus, numericalValue = 2 });
        // Read before the second Init, which recolours the same gate.
        var hurt = gate.backImage!.Material.Color;
        gate.Init(new GateLevelData { id = "g", operationType = OperationType.Multiply, numericalValue = 2 });
        var help = gate.backImage.Material.Color;
        // The gate was a Minus gate a moment ago, so this also proves that Init undoes the earlier
        // negative look, as a reused gate needs.
        Assert.False(gate.negativeVisuals!.ActiveSelf);
        // Apart in lightness as well as hue, so the two read differently without colour vision.
        static float Luma(Engine.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        Assert.True(Math.Abs(Luma(hurt) - Luma(help)) > 0.1f);
        // Hurting leans to red over blue and helping to blue over red.
        Assert.True(hurt.R > hurt.B && help.B > help.R);
    }

    [Fact]
    public void Start_up_loading_registers_the_models_and_logs_nothing_for_the_shipped_content()
    {
        var content = GameContent.Load(f.World);
        Assert.True(content.Report.IsClean);
        // An exact count: adding or removing a shipped level means changing this number.
        Assert.Equal(40, content.Levels!.levels.Count);
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// Depth-first search that tests the object itself first and stops at the first match, so a
    /// part may sit at any depth.
    /// </summary>
    private static bool Find(Engine.Transform t, string name)
    {
        if (t.SceneObject.Name == name) return true;
        for (var i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name)) return true;
        return false;
    }
}
