/*
 * Builds the first finish line and lends its pieces to other builders. Line makes the strip and
 * the arch, and Confetti makes the bursts, both under whatever object the caller passes; the bonus
 * stage uses them for its second finish. The first finish adds its behaviour and a box as wide as
 * the road to its template root.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>Finish lines: a chequered strip across the road under an arch.</summary>
public static class FinishModels
{
    public const string FIRST_FINISH = "FinishLine";
    /// <summary>
    /// The strip, arch and colliders are sized from this width, as are the bonus stage's road and
    /// stripes.
    /// </summary>
    public const float ROAD_WIDTH = 8f;

    public static void Register(TemplateLibrary library) =>
        library.Register(new Template(FIRST_FINISH, (w, p) =>
        {
            var root = Root(w, p, FIRST_FINISH);
            Line(root, new Color(0.95f, 0.2f, 0.3f));
            var finish = root.AddComponent<FirstStageFinishBehavior>();
            // The bursts are added to the behaviour's own list, so the component must exist first.
            Confetti(root, finish.particles);
            Box(root, new Vector3(0f, 1f, 0f), new Vector3(ROAD_WIDTH, 2f, 0.5f), ModelLayers.FINISH);
            return root;
        }));

    /// <summary>A confetti burst from the top of each post, played when the line is crossed.</summary>
    public static void Confetti(SceneObject root, List<ParticleSystem> into)
    {
        // Visits side -1 and then 1. The bursts stand at x -4.3 and 4.3 at height 4.4, which is
        // the top of the posts.
        for (var side = -1; side <= 1; side += 2)
        {
            var burst = Anchor(root, side < 0 ? "ConfettiLeft" : "ConfettiRight", new Vector3(side * (ROAD_WIDTH * 0.5f + 0.3f), 4.4f, 0f)).AddComponent<ParticleSystem>();
            burst.Settings = GameplayParticles.Confetti();
            into.Add(burst);
        }
    }

    /// <summary>The strip and the arch under <paramref name="root"/>.</summary>
    public static void Line(SceneObject root, Color archColor)
    {
        var strip = Anchor(root, "Strip", new Vector3(0f, 0.02f, 0f));
        const int columns = 16;
        // 8 divided by 16 gives square cells of 0.5, so the two rows make a strip 1 unit deep.
        var cell = ROAD_WIDTH / columns;
        for (var row = 0; row < 2; row++)
        for (var col = 0; col < columns; col++)
        {
            // Neighbouring cells differ by one in row + col, so even and odd sums alternate in
            // both directions: cell 0,0 is dark and 0,1 is white.
            var color = (row + col) % 2 == 0 ? ModelPalette.Checker : Color.White;
            // The half added to col centres the cell: column 0 lies at -3.75 and column 15 at
            // 3.75. Rows lie at z -0.25 and 0.25, on both sides of the line.
            Part(strip, $"Cell{row}_{col}", MeshKind.Plane, new Vector3(-ROAD_WIDTH * 0.5f + cell * (col + 0.5f), 0f, (row - 0.5f) * cell), new Vector3(cell, 1f, cell), color);
        }
        var arch = Anchor(root, "Arch", Vector3.Zero);
        Part(arch, "PostLeft", MeshKind.Cylinder, new Vector3(-ROAD_WIDTH * 0.5f - 0.3f, 2.2f, 0f), new Vector3(0.3f, 4.4f, 0.3f), archColor);
        Part(arch, "PostRight", MeshKind.Cylinder, new Vector3(ROAD_WIDTH * 0.5f + 0.3f, 2.2f, 0f), new Vector3(0.3f, 4.4f, 0.3f), archColor);
        Part(arch, "Banner", MeshKind.Cube, new Vector3(0f, 4.3f, 0f), new Vector3(ROAD_WIDTH + 1f, 0.8f, 0.2f), archColor);
        // The banner's front face is at z -0.1, so this anchor floats 0.05 in front of it.
        Anchor(arch, "Label", new Vector3(0f, 4.3f, -0.15f));
    }
}
