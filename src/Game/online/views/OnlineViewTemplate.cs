/*
 * Turns a JSON view description into a reusable template in two stages. Load parses the text, and
 * ReadNode checks it recursively into a tree of Node objects, filling in defaults; the first
 * broken rule throws, and Load logs it and returns null. The finished tree is captured by the
 * callback given to Template, and Build walks it to create the scene objects and their components.
 * Build depends on what ReadNode has checked, so a rule that ties two parts together belongs in
 * ReadNode.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;

namespace Brisko.Online;

/// <summary>
/// A view described in a file under content/Resources (path + ".json"): a tree of nodes, each with a name, a
/// rectangle ("anchorMin", "anchorMax", "pivot", "position", "size", or "stretch": true) and optional parts:
/// "image" {"color", "sprite", "rounded", "raycast"}, "text" {"value", "size", "color", "align", "bold",
/// "outline"}, "button" {} (on the node's image), "inputField" {"limit", "placeholder": the name of a child whose text shows while the field is empty}
/// (on the node's text),
/// "group" {"alpha"}, "active" and "children". Colours are "#RRGGBB" or "#RRGGBBAA". The code that opens a
/// view finds its parts by name. A file that breaks a rule is reported with the node and the rule, and no
/// view is made from it.
/// </summary>
public static class OnlineViewTemplate
{
    /// <summary>
    /// The root is depth 0, so depths 0 to 16 are accepted, which makes 17 levels of nodes.
    /// </summary>
    public const int MAX_DEPTH = 16;
    /// <summary>
    /// Counted over the whole tree with the root included; the 513th node is refused.
    /// </summary>
    public const int MAX_NODES = 512;

    /// <summary>The template described by the view file at <paramref name="path"/>; none when there is no file or it is broken.</summary>
    public static Template? Load(World world, string path)
    {
        var text = world.Content.LoadResourceText(path);
        if (text is null) return null;
        var file = "Resources/" + path + ".json";
        try
        {
            // One node level takes two JSON levels: the "children" array and the object in it. A
            // node at depth 16 sits at JSON level 33 and its parts at 34, within the limit of 36.
            // A node at depth 17 sits at level 35 and still parses, so ReadNode can refuse it with
            // a message that says where it is.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MAX_DEPTH * 2 + 4 });
            var nodes = 0;
            var root = ReadNode(document.RootElement, "root", 0, ref nodes);
            // The nodes hold plain values and nothing of the JSON document, which is disposed on
            // return, so the callback can run later and more than once.
            return new Template(path, (w, parent) => Build(w, root, parent));
        }
        catch (JsonException e)
        {
            world.Log.Error($"[OnlineServices] {file} is not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is ViewFileException or FormatException)
        {
            world.Log.Error($"[OnlineServices] {file}: {e.Message}");
        }
        return null;
    }

    private sealed class ViewFileException(string message) : Exception(message);

    private sealed record ImagePart(Color Color, string? Sprite, float Rounded, bool Raycast);

    private sealed record TextPart(string Value, float Size, Color Color, Alignment Align, bool Bold, float Outline);

    private sealed record InputPart(int Limit, string? Placeholder);

    /// <summary>
    /// Filled by ReadNode and only read by Build. The initial values stand for properties the file
    /// leaves out: a node with just a name becomes an active, empty rectangle of 100 by 100 in the
    /// middle of its parent.
    /// </summary>
    private sealed class Node
    {
        public string Name = "";
        public bool Active = true;
        /// <summary>
        /// When true, Build ignores the anchors, pivot, position and size, though ReadNode still
        /// checks them.
        /// </summary>
        public bool Stretch;
        public Vector2 AnchorMin = new(0.5f, 0.5f);
        public Vector2 AnchorMax = new(0.5f, 0.5f);
        public Vector2 Pivot = new(0.5f, 0.5f);
        public Vector2 Position;
        public Vector2 Size = new(100f, 100f);
        public ImagePart? Image;
        public TextPart? Text;
        public bool Button;
        public InputPart? Input;
        /// <summary>
        /// Null means that no CanvasGroup is added.
        /// </summary>
        public float? GroupAlpha;
        public List<Node> Children = new();
    }

    /// <summary>
    /// Reads one node and, by recursion, everything under it. The count is passed by reference
    /// through the whole tree, so the limit covers all branches together and not each one alone.
    /// </summary>
    private static Node ReadNode(JsonElement e, string where, int depth, ref int count)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ViewFileException($"{where} must be an object.");
        if (depth > MAX_DEPTH) throw new ViewFileException($"{where} is nested deeper than {MAX_DEPTH} levels.");
        if (++count > MAX_NODES) throw new ViewFileException($"the view has more than {MAX_NODES} nodes.");

        var node = new Node { Name = ReadString(e, "name", where) ?? "" };
        // Checked before "where" changes to the node's name, so a nameless node is reported by its
        // position, such as child 0 of node "Panel".
        if (node.Name.Length == 0) throw new ViewFileException($"{where} needs a \"name\".");
        where = $"node \"{node.Name}\"";
        node.Active = ReadBool(e, "active", where) ?? true;
        node.Stretch = ReadBool(e, "stretch", where) ?? false;
        // The fallback is the value the Node was created with, so an absent property changes
        // nothing.
        node.AnchorMin = ReadVector(e, "anchorMin", where) ?? node.AnchorMin;
        node.AnchorMax = ReadVector(e, "anchorMax", where) ?? node.AnchorMax;
        node.Pivot = ReadVector(e, "pivot", where) ?? node.Pivot;
        node.Position = ReadVector(e, "position", where) ?? node.Position;
        node.Size = ReadVector(e, "size", where) ?? node.Size;

        if (Part(e, "image", where) is { } image)
        {
            node.Image = new ImagePart(
                ReadColor(image, "color", where) ?? Color.White,
                ReadString(image, "sprite", where),
                ReadNumber(image, "rounded", where) ?? 0f,
                ReadBool(image, "raycast", where) ?? true);
        }
        if (Part(e, "text", where) is { } text)
        {
            var alignName = ReadString(text, "align", where);
            var align = Alignment.MiddleCenter;
            // Without an "align" the && stops before TryParse, whose out argument would otherwise
            // overwrite MiddleCenter.
            if (alignName is not null && !Enum.TryParse(alignName, ignoreCase: true, out align))
            {
                throw new ViewFileException($"{where}: \"align\" \"{alignName}\" is not one of {string.Join(", ", Enum.GetNames<Alignment>())}.");
            }
            node.Text = new TextPart(
                ReadString(text, "value", where) ?? "",
                ReadNumber(text, "size", where) ?? 36f,
                ReadColor(text, "color", where) ?? Color.White,
                align,
                ReadBool(text, "bold", where) ?? false,
                ReadNumber(text, "outline", where) ?? 0f);
        }
        if (Part(e, "button", where) is not null)
        {
            // The image part has to be read before this test; Build makes that image the button's
            // target graphic.
            if (node.Image is null) throw new ViewFileException($"{where}: a \"button\" needs an \"image\" on the same node.");
            node.Button = true;
        }
        if (Part(e, "inputField", where) is { } input)
        {
            // The text part has to be read before this test; Build hands its label to the field as
            // the text component.
            if (node.Text is null) throw new ViewFileException($"{where}: an \"inputField\" needs a \"text\" on the same node.");
            var limit = ReadNumber(input, "limit", where) ?? 0f;
            // A missing limit counts as 0. 12 passes, 12.5 fails because its floor is 12, and -1
            // fails the range test.
            if (limit < 0f || limit != MathF.Floor(limit)) throw new ViewFileException($"{where}: \"limit\" must be a whole number of 0 or more.");
            var placeholder = ReadString(input, "placeholder", where);
            // The children are not nodes yet at this point, so the check goes to the raw JSON. It
            // lets Build look the placeholder up by name later.
            if (placeholder is not null && !HasChild(e, placeholder)) throw new ViewFileException($"{where}: the placeholder \"{placeholder}\" is not a child of this node.");
            node.Input = new InputPart((int)limit, placeholder);
        }
        // An empty "group" gives 1, and a number outside 0 to 1 is clamped rather than refused:
        // 1.5 becomes 1.
        if (Part(e, "group", where) is { } group) node.GroupAlpha = Math.Clamp(ReadNumber(group, "alpha", where) ?? 1f, 0f, 1f);

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ViewFileException($"{where}: \"children\" must be an array.");
            var i = 0;
            foreach (var child in children.EnumerateArray()) node.Children.Add(ReadNode(child, $"child {i++} of {where}", depth + 1, ref count));
        }
        return node;
    }

    /// <summary>
    /// Compares direct children only, with an exact, case-sensitive match. Entries of the wrong
    /// shape are passed over instead of throwing, because this runs before ReadNode has checked the
    /// children.
    /// </summary>
    private static bool HasChild(JsonElement e, string name)
    {
        if (!e.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array) return false;
        foreach (var child in children.EnumerateArray())
        {
            if (child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == name) return true;
        }
        return false;
    }

    /// <summary>
    /// An empty object counts as present, which is how "button": {} works. A JSON null is refused,
    /// so a part is left out by omitting its property.
    /// </summary>
    private static JsonElement? Part(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var part)) return null;
        if (part.ValueKind != JsonValueKind.Object) throw new ViewFileException($"{where}: \"{name}\" must be an object.");
        return part;
    }

    /// <summary>
    /// Null means absent or a JSON null, and both get the caller's default; an empty text is
    /// returned as it is.
    /// </summary>
    private static string? ReadString(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new ViewFileException($"{where}: \"{name}\" must be a text.");
        return v.GetString();
    }

    /// <summary>
    /// Unlike in ReadString, a JSON null is refused here; only an absent property gives null.
    /// </summary>
    private static bool? ReadBool(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ViewFileException($"{where}: \"{name}\" must be true or false."),
        };
    }

    private static float? ReadNumber(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        // The finite test refuses a number too large for a float, such as 1e50, which can be read
        // as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new ViewFileException($"{where}: \"{name}\" must be a number.");
        return f;
    }

    private static Vector2? ReadVector(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new ViewFileException($"{where}: \"{name}\" must be two numbers, as [x, y].");
        var x = v[0];
        var y = v[1];
        // The kinds are tested first because GetSingle throws InvalidOperationException on
        // anything but a number, and Load does not catch that type.
        if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number || !float.IsFinite(x.GetSingle()) || !float.IsFinite(y.GetSingle()))
        {
            throw new ViewFileException($"{where}: \"{name}\" must be two numbers, as [x, y].");
        }
        return new Vector2(x.GetSingle(), y.GetSingle());
    }

    private static Color? ReadColor(JsonElement e, string name, string where)
    {
        var text = ReadString(e, name, where);
        if (text is null) return null;
        if (!Color.TryParseHex(text, out var color)) throw new ViewFileException($"{where}: \"{name}\" \"{text}\" is not a colour such as \"#1A2040\" or \"#1A2040CC\".");
        return color;
    }

    /// <summary>
    /// Searches direct children in order, so the first one wins when names repeat.
    /// </summary>
    private static SceneObject? FindChild(SceneObject o, string name)
    {
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.Name == name) return t.GetChild(i).SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Creates the object for one node and its whole subtree. It leaves the nodes unchanged, so
    /// instances made from the same template do not affect one another through them.
    /// </summary>
    private static SceneObject Build(World world, Node node, Transform? parent)
    {
        var o = new SceneObject(world, node.Name, parent);
        // Stays inactive until the end of the method, so the components and children are in place
        // before the object can become active.
        o.SetActive(false);
        var rect = o.AddComponent<RectTransform>();
        if (node.Stretch) rect.Stretch();
        else
        {
            rect.SetAnchors(node.AnchorMin, node.AnchorMax, node.Pivot);
            rect.AnchoredPosition = node.Position;
            rect.SizeDelta = node.Size;
        }
        Image? image = null;
        if (node.Image is { } i)
        {
            image = o.AddComponent<Image>();
            image.Color = i.Color;
            image.Sprite = i.Sprite;
            image.Rounded = i.Rounded;
            // Only a sprite has proportions to keep; a plain coloured image fills its rectangle.
            image.PreserveAspect = i.Sprite is not null;
            image.RaycastTarget = i.Raycast;
        }
        Text? label = null;
        if (node.Text is { } t)
        {
            label = o.AddComponent<Text>();
            label.Value = t.Value;
            label.FontSize = t.Size;
            label.Color = t.Color;
            label.Alignment = t.Align;
            label.Bold = t.Bold;
            label.OutlineWidth = t.Outline;
            label.OutlineColor = new Color(0.05f, 0.06f, 0.12f, 0.9f);
            // Only the text of an input field takes raycasts; other labels are no raycast target,
            // so a button's caption does not compete with its image.
            label.RaycastTarget = node.Input is not null;
        }
        if (node.Button && image is not null) o.AddComponent<Button>().TargetGraphic = image;
        if (node.GroupAlpha is { } alpha) o.AddComponent<CanvasGroup>().Alpha = alpha;
        // Children are built before the input field, since its placeholder is one of them and
        // FindChild needs it to exist.
        for (var c = 0; c < node.Children.Count; c++) Build(world, node.Children[c], o.Transform);
        if (node.Input is { } input && label is not null)
        {
            var field = o.AddComponent<InputField>();
            field.TextComponent = label;
            field.CharacterLimit = input.Limit;
            if (input.Placeholder is not null) field.Placeholder = FindChild(o, input.Placeholder)?.GetComponent<Text>();
        }
        // A node with "active": false is still built in full, so the code that opens the view can
        // find it and show it later.
        o.SetActive(node.Active);
        return o;
    }
}
