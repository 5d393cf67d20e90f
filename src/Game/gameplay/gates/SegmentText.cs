using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// Text built in the world from flat bars, like a fourteen-segment display: digits, the letters A to Z and the
/// signs + - X / . stand on the object's XY plane, centred on its origin, readable from the road's -Z side.
/// Segments are made when a text first needs them (or up front by <see cref="Reserve"/>) and are switched on and
/// off afterwards, so changing the text allocates nothing but the string. Characters it cannot draw are left blank.
/// </summary>
public sealed class SegmentText : Component
{
    private const int SEGMENTS = 15;
    private const int DP = 14;
    private const float CELL_WIDTH = 0.62f;
    private const float STROKE = 0.13f;
    private const float GAP = 0.26f;
    private const float DOT_ADVANCE = 0.36f;
    private const float SPACE_ADVANCE = 0.45f;
    private const float NARROW_WIDTH = 0.3f;

    private readonly List<SceneObject> cells = new();
    private readonly List<SceneObject?[]> parts = new();
    private Material? material;
    private char[] chars = new char[16];
    private int length;
    private string? text = "";
    private Color color = Color.White;

    /// <summary>Height of a character in local units.</summary>
    public float height = 1f;

    /// <summary>Thickness of the bars along Z.</summary>
    public float depth = 0.05f;

    /// <summary>Widest the text may be, in local units; a longer text is shrunk to fit. 0 for no limit.</summary>
    public float maxWidth;

    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set => SetText((value ?? "").AsSpan());
    }

    /// <summary>Shows <paramref name="value"/>; an unchanged text costs nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars.AsSpan(0, length))) return;
        if (value.Length > chars.Length) chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
        Layout();
    }

    /// <summary>
    /// Makes the cells of the first <paramref name="cellCount"/> characters now, each with every bar that any of
    /// <paramref name="characters"/> lights, so that a text changing later within them creates nothing.
    /// </summary>
    public void Reserve(int cellCount, ReadOnlySpan<char> characters)
    {
        var mask = 0;
        for (var i = 0; i < characters.Length; i++) mask |= MaskOf(characters[i]);
        if (cellCount <= 0 || mask == 0) return;
        for (var c = 0; c < cellCount; c++)
        {
            var cell = Cell(c);
            var bars = parts[c];
            for (var s = 0; s < SEGMENTS; s++)
                if ((mask & (1 << s)) != 0) bars[s] ??= MakeSegment(cell, s);
        }
        Layout();
    }

    /// <summary>Shows an operation and value as <see cref="BoosterHelper.GetValueText"/> writes them, without making a string.</summary>
    public void SetValueText(OperationType operation, float value)
    {
        Span<char> buffer = stackalloc char[48];
        var written = BoosterHelper.WriteValueText(operation, value, buffer);
        SetText(buffer[..written]);
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            if (material is null) return;
            material.Color = value;
            material.SetColor(Material.EmissionColorId, new Color(value.R * 0.55f, value.G * 0.55f, value.B * 0.55f, 1f));
        }
    }

    /// <summary>Width of the laid-out text in local units.</summary>
    public float Width { get; private set; }

    /// <summary>How many bars are lit; a blank text lights none.</summary>
    public int LitSegments
    {
        get
        {
            var count = 0;
            for (var c = 0; c < cells.Count; c++)
            {
                if (!cells[c].ActiveSelf) continue;
                var cell = parts[c];
                for (var s = 0; s < SEGMENTS; s++)
                    if (cell[s] is { ActiveSelf: true }) count++;
            }
            return count;
        }
    }

    /// <summary>The segment bits of one character (bit i is segment i; 14 is the dot); 0 when it cannot be drawn.</summary>
    public static int MaskOf(char c) => char.ToUpperInvariant(c) switch
    {
        '0' => Bits("abcdef"),
        '1' => Bits("il"),
        '2' => Bits("abdeGH"),
        '3' => Bits("abcdH"),
        '4' => Bits("bcfGH"),
        '5' => Bits("acdfGH"),
        '6' => Bits("acdefGH"),
        '7' => Bits("abc"),
        '8' => Bits("abcdefGH"),
        '9' => Bits("abcdfGH"),
        'A' => Bits("abcefGH"),
        'B' => Bits("abcdHil"),
        'C' => Bits("adef"),
        'D' => Bits("abcdil"),
        'E' => Bits("adefG"),
        'F' => Bits("aefG"),
        'G' => Bits("acdefH"),
        'H' => Bits("bcefGH"),
        'I' => Bits("adil"),
        'J' => Bits("bcde"),
        'K' => Bits("efGjm"),
        'L' => Bits("def"),
        'M' => Bits("bcefhj"),
        'N' => Bits("bcefhm"),
        'O' => Bits("abcdef"),
        'P' => Bits("abefGH"),
        'Q' => Bits("abcdefm"),
        'R' => Bits("abefGHm"),
        'S' => Bits("acdfGH"),
        'T' => Bits("ail"),
        'U' => Bits("bcdef"),
        'V' => Bits("efjk"),
        'W' => Bits("bcefkm"),
        'X' => Bits("hjkm"),
        'Y' => Bits("hjl"),
        'Z' => Bits("adjk"),
        '+' => Bits("GHil"),
        '-' => Bits("GH"),
        '/' => Bits("jk"),
        '.' => 1 << DP,
        _ => 0,
    };

    // a..f: the outer bars; G, H: the left and right halves of the middle bar; h i j: the upper diagonal,
    // centre and diagonal; k l m: the lower ones.
    private static int Bits(string segments)
    {
        var mask = 0;
        foreach (var s in segments)
        {
            var index = s switch
            {
                'a' => 0, 'b' => 1, 'c' => 2, 'd' => 3, 'e' => 4, 'f' => 5, 'G' => 6, 'H' => 7,
                'h' => 8, 'i' => 9, 'j' => 10, 'k' => 11, 'l' => 12, _ => 13,
            };
            mask |= 1 << index;
        }
        return mask;
    }

    private static float Advance(char c) => c switch
    {
        '.' => DOT_ADVANCE,
        ' ' => SPACE_ADVANCE,
        '1' => NARROW_WIDTH + GAP,
        _ => CELL_WIDTH + GAP,
    };

    private static float CellWidth(char c) => c switch
    {
        '.' => DOT_ADVANCE,
        ' ' => SPACE_ADVANCE,
        '1' => NARROW_WIDTH,
        _ => CELL_WIDTH,
    };

    private void Layout()
    {
        var total = 0f;
        for (var i = 0; i < length; i++) total += Advance(chars[i]);
        if (length > 0) total -= chars[length - 1] == '.' || chars[length - 1] == ' ' ? 0f : GAP;
        Width = total * height;

        var x = -total * 0.5f;
        for (var i = 0; i < length; i++)
        {
            var c = chars[i];
            var advance = Advance(c);
            var width = CellWidth(c);
            var cell = Cell(i);
            cell.SetActive(true);
            cell.Transform.LocalPosition = new Vector3((x + width * 0.5f) * height, 0f, 0f);
            Light(i, MaskOf(c), c == '.');
            x += advance;
        }
        for (var i = length; i < cells.Count; i++) cells[i].SetActive(false);
        var fit = maxWidth > 0f && Width > maxWidth ? maxWidth / Width : 1f;
        Transform.LocalScale = new Vector3(fit, fit, 1f);
    }

    private SceneObject Cell(int index)
    {
        while (cells.Count <= index)
        {
            var cell = new SceneObject(World, "Cell " + cells.Count, Transform);
            cells.Add(cell);
            parts.Add(new SceneObject?[SEGMENTS]);
        }
        return cells[index];
    }

    private void Light(int cellIndex, int mask, bool dotOnly)
    {
        var cell = parts[cellIndex];
        for (var s = 0; s < SEGMENTS; s++)
        {
            var on = (mask & (1 << s)) != 0;
            if (!on)
            {
                cell[s]?.SetActive(false);
                continue;
            }
            var part = cell[s] ??= MakeSegment(cells[cellIndex], s);
            part.SetActive(true);
            if (s == DP) part.Transform.LocalPosition = new Vector3(dotOnly ? 0f : CELL_WIDTH * 0.5f * height, -0.5f * height + STROKE * 0.5f * height, 0f);
        }
    }

    private SceneObject MakeSegment(SceneObject cell, int segment)
    {
        material ??= NewMaterial();
        var h = height;
        var w = CELL_WIDTH * h;
        var t = STROKE * h;
        var obj = new SceneObject(World, "Segment " + segment, cell.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Cube;
        renderer.SharedMaterial = material;
        Vector3 position;
        Vector3 scale;
        var angle = 0f;
        switch (segment)
        {
            case 0: position = new(0f, (h - t) * 0.5f, 0f); scale = new(w, t, depth); break;
            case 1: position = new((w - t) * 0.5f, h * 0.25f, 0f); scale = new(t, h * 0.5f, depth); break;
            case 2: position = new((w - t) * 0.5f, -h * 0.25f, 0f); scale = new(t, h * 0.5f, depth); break;
            case 3: position = new(0f, -(h - t) * 0.5f, 0f); scale = new(w, t, depth); break;
            case 4: position = new(-(w - t) * 0.5f, -h * 0.25f, 0f); scale = new(t, h * 0.5f, depth); break;
            case 5: position = new(-(w - t) * 0.5f, h * 0.25f, 0f); scale = new(t, h * 0.5f, depth); break;
            case 6: position = new(-w * 0.25f, 0f, 0f); scale = new(w * 0.5f, t, depth); break;
            case 7: position = new(w * 0.25f, 0f, 0f); scale = new(w * 0.5f, t, depth); break;
            case 9: position = new(0f, h * 0.25f, 0f); scale = new(t, h * 0.5f, depth); break;
            case 12: position = new(0f, -h * 0.25f, 0f); scale = new(t, h * 0.5f, depth); break;
            case DP: position = new(w * 0.5f, -(h - t) * 0.5f, 0f); scale = new(t * 1.3f, t * 1.3f, depth); break;
            default:
                {
                    // Diagonals run from the centre to a corner: h upper left, j upper right, k lower left, m lower right.
                    var sx = segment is 10 or 13 ? 1f : -1f;
                    var sy = segment is 8 or 10 ? 1f : -1f;
                    var dx = (w - t) * 0.5f * sx;
                    var dy = (h - t) * 0.5f * sy;
                    position = new(dx * 0.5f, dy * 0.5f, 0f);
                    scale = new(MathF.Sqrt(dx * dx + dy * dy), t, depth);
                    angle = MathF.Atan2(dy, dx);
                    break;
                }
        }
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        if (angle != 0f) obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        return obj;
    }

    private Material NewMaterial()
    {
        var m = new Material(color) { Name = "Segment Text" };
        m.SetColor(Material.EmissionColorId, new Color(color.R * 0.55f, color.G * 0.55f, color.B * 0.55f, 1f));
        return m;
    }
}
