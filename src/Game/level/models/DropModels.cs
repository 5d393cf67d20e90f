using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>Items dropped on the road: a gold coin and a heal cross.</summary>
public static class DropModels
{
    public const string MONEY_COIN = "MoneyCoin";
    public const string HEAL_ITEM = "HealItem";

    public static void Register(TemplateLibrary library)
    {
        library.Register(new Template(MONEY_COIN, (w, p) =>
        {
            var root = Root(w, p, MONEY_COIN);
            Part(root, "Coin", MeshKind.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.06f, 0.5f), ModelPalette.Gold, new Vector3(90f, 0f, 0f));
            Part(root, "Mark", MeshKind.Cube, new Vector3(0f, 0.4f, -0.04f), new Vector3(0.1f, 0.25f, 0.02f), ModelPalette.Gold * 0.8f);
            Sphere(root, new Vector3(0f, 0.4f, 0f), 0.4f, ModelLayers.DROP);
            return root;
        }));
        library.Register(new Template(HEAL_ITEM, (w, p) =>
        {
            var root = Root(w, p, HEAL_ITEM);
            var red = new Color(0.9f, 0.15f, 0.2f);
            Part(root, "Bar", MeshKind.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.16f, 0.16f), red);
            Part(root, "Post", MeshKind.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(0.16f, 0.5f, 0.16f), red);
            Sphere(root, new Vector3(0f, 0.45f, 0f), 0.4f, ModelLayers.DROP);
            return root;
        }));
    }
}
