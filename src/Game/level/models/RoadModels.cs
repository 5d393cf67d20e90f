/*
 * Builds straight road pieces from a surface slab, two raised edges and a row of centre-line
 * dashes. Register fixes the lengths and widths of three templates, and Build does the work for
 * any other size a caller passes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>Road pieces. A piece starts at its position and runs <c>length</c> units along +Z.</summary>
public static class RoadModels
{
    public const string STRAIGHT_20 = "RoadStraight20";
    public const string STRAIGHT_40 = "RoadStraight40";
    public const string WIDE_40 = "RoadWide40";

    /// <summary>Distance between the starts of two centre-line dashes.</summary>
    public const float DASH_SPACING = 5f;

    public static void Register(TemplateLibrary library)
    {
        library.Register(new Template(STRAIGHT_20, (w, p) => Build(w, p, STRAIGHT_20, 20f, 8f)));
        library.Register(new Template(STRAIGHT_40, (w, p) => Build(w, p, STRAIGHT_40, 40f, 8f)));
        library.Register(new Template(WIDE_40, (w, p) => Build(w, p, WIDE_40, 40f, 11f)));
    }

    public static SceneObject Build(World world, Transform? parent, string name, float length, float width)
    {
        var root = Root(world, parent, name);
        // The slab is 0.2 thick and centred at -0.1, so its top is at Y 0.
        Part(root, "Surface", MeshKind.Cube, new Vector3(0f, -0.1f, length * 0.5f), new Vector3(width, 0.2f, length), ModelPalette.Road);
        // The edges lie outside the width: a road 8 wide measures 8.6 overall.
        Part(root, "EdgeLeft", MeshKind.Cube, new Vector3(-width * 0.5f - 0.15f, 0f, length * 0.5f), new Vector3(0.3f, 0.3f, length), ModelPalette.RoadEdge);
        Part(root, "EdgeRight", MeshKind.Cube, new Vector3(width * 0.5f + 0.15f, 0f, length * 0.5f), new Vector3(0.3f, 0.3f, length), ModelPalette.RoadEdge);
        // The cast drops a remainder, so a length under 5 gets no dash. A length of 20 gives four,
        // centred at 2.5, 7.5, 12.5 and 17.5, which keeps the spacing even across joined pieces.
        var dashes = (int)(length / DASH_SPACING);
        for (var i = 0; i < dashes; i++)
            Part(root, "Dash" + i, MeshKind.Plane, new Vector3(0f, 0.01f, (i + 0.5f) * DASH_SPACING), new Vector3(0.2f, 1f, 2f), ModelPalette.RoadMark);
        return root;
    }
}
