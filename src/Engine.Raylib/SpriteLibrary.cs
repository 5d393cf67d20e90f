/*
 * Looks up a sprite name, without regard to case, and paints the matching icon from plain raylib
 * shapes, so no image files are read. The public Draw turns the name into a Kind through the Names
 * table; the private Draw fits a square into the destination, builds a Pen from its centre, half
 * side and tint, and picks the shape code for the kind. Shape methods work in unit coordinates,
 * and the Pen turns these into pixels and tinted colours. Shapes are painted back to front, so the
 * order of calls inside a shape method decides what stays visible. The only shared state is the
 * read-only name table and palette. Calls belong inside an active raylib drawing pass, as they
 * draw at once.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Named sprites drawn procedurally with raylib shapes. Each has its own colours, multiplied by the tint
/// (white shows them as they are). Icons keep their proportions inside the destination; "circle" and
/// "rounded" fill it. Names match case-insensitively; "Money" is the coin.
/// </summary>
public static class SpriteLibrary
{
    /// <summary>
    /// A new member needs a case in the private Draw as well: without one it draws nothing, while
    /// the public Draw still returns true for its names. WarmUp picks it up by itself.
    /// </summary>
    private enum Kind
    {
        Circle, Rounded, Coin, Heart, Star, ArrowUp, ArrowDown, ArrowLeft, ArrowRight, Gear, Play, Pause, Lock,
        Chest, Sword, Gun, Soldier, Cloud, Spinner, Plus, Close, Check, Music, Sound, SoundOff, Gift, Shield,
        Globe, Help, SignOut,
    }

    /// <summary>
    /// Several names may share one kind, so "money" and "Coins" both give the coin. The indexer
    /// form lets a repeated key replace the earlier entry silently instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Kind> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["circle"] = Kind.Circle, ["dot"] = Kind.Circle,
        ["rounded"] = Kind.Rounded, ["button"] = Kind.Rounded, ["panel"] = Kind.Rounded,
        ["coin"] = Kind.Coin, ["money"] = Kind.Coin, ["coins"] = Kind.Coin,
        ["heart"] = Kind.Heart, ["health"] = Kind.Heart,
        ["star"] = Kind.Star,
        ["arrow_up"] = Kind.ArrowUp, ["arrow_down"] = Kind.ArrowDown, ["arrow_left"] = Kind.ArrowLeft, ["arrow_right"] = Kind.ArrowRight,
        ["gear"] = Kind.Gear, ["settings"] = Kind.Gear,
        ["play"] = Kind.Play, ["pause"] = Kind.Pause, ["lock"] = Kind.Lock, ["chest"] = Kind.Chest,
        ["sword"] = Kind.Sword, ["damage"] = Kind.Sword, ["gun"] = Kind.Gun, ["firerate"] = Kind.Gun, ["fire_rate"] = Kind.Gun,
        ["soldier"] = Kind.Soldier, ["cloud"] = Kind.Cloud, ["spinner"] = Kind.Spinner, ["loading"] = Kind.Spinner,
        ["plus"] = Kind.Plus, ["add"] = Kind.Plus, ["close"] = Kind.Close, ["cross"] = Kind.Close, ["check"] = Kind.Check,
        ["music"] = Kind.Music, ["music_on"] = Kind.Music, ["sound"] = Kind.Sound, ["sound_on"] = Kind.Sound,
        ["sound_off"] = Kind.SoundOff, ["music_off"] = Kind.SoundOff, ["gift"] = Kind.Gift, ["shield"] = Kind.Shield,
        ["playerhealth"] = Kind.Heart,
        ["globe"] = Kind.Globe, ["link"] = Kind.Globe, ["help"] = Kind.Help, ["support"] = Kind.Help,
        ["signout"] = Kind.SignOut, ["sign_out"] = Kind.SignOut, ["logout"] = Kind.SignOut,
        ["upgrade_damage"] = Kind.Sword, ["upgrade_firerate"] = Kind.Gun, ["upgrade_health"] = Kind.Heart,
    };

    /// <summary>
    /// Palette colours are the values before tinting; Pen.Mul scales them when a shape is drawn.
    /// </summary>
    private static readonly RColor Gold = new(255, 200, 40, 255);
    private static readonly RColor GoldDark = new(214, 140, 20, 255);
    private static readonly RColor GoldLight = new(255, 236, 140, 255);
    private static readonly RColor Red = new(235, 60, 70, 255);
    private static readonly RColor Wood = new(150, 88, 40, 255);
    private static readonly RColor WoodDark = new(105, 58, 25, 255);
    private static readonly RColor Steel = new(200, 210, 220, 255);
    private static readonly RColor SteelDark = new(110, 120, 135, 255);
    private static readonly RColor Green = new(70, 170, 80, 255);
    private static readonly RColor GreenDark = new(40, 110, 50, 255);
    private static readonly RColor Skin = new(240, 190, 150, 255);
    private static readonly RColor White = new(255, 255, 255, 255);
    private static readonly RColor Shade = new(0, 0, 0, 70);
    private static readonly RColor Dark = new(45, 45, 55, 255);

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key.
    /// </summary>
    public static bool IsKnown(string? name) => name is not null && Names.ContainsKey(name);

    /// <summary>Draws the named sprite into <paramref name="dest"/> (pixels of the current drawing space); false for an unknown name.</summary>
    public static bool Draw(string? name, Rectangle dest, RColor tint, bool preserveAspect = false)
    {
        if (name is null || !Names.TryGetValue(name, out var kind)) return false;
        // A known name with an empty destination or a fully transparent tint draws nothing but
        // still returns true, so false means only that the name is unknown.
        if (dest.Width <= 0f || dest.Height <= 0f || tint.A == 0) return true;
        Draw(kind, dest, tint, preserveAspect);
        return true;
    }

    /// <summary>Draws every sprite once into <paramref name="dest"/>, for a spot the caller then covers: their code is ready before a page first shows them.</summary>
    public static void WarmUp(Rectangle dest)
    {
        // Goes over kinds rather than names, so aliases cause no repeats. It calls the private
        // Draw directly and so skips the empty-size and zero-alpha checks.
        foreach (var kind in Enum.GetValues<Kind>()) Draw(kind, dest, White, preserveAspect: false);
    }

    private static void Draw(Kind kind, Rectangle dest, RColor tint, bool preserveAspect)
    {
        // The icon square is centred and as wide as the shorter side. A 100 by 40 destination at
        // (0, 0) gives centre (50, 20) and r = 20, so icons span x 30 to 70.
        var c = new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f);
        var r = MathF.Min(dest.Width, dest.Height) * 0.5f;
        var p = new Pen(c, r, tint);
        switch (kind)
        {
            // Only this case and Rounded look at preserveAspect; the other kinds are always drawn
            // in the square. Both use the tint directly, as their own colour is white.
            case Kind.Circle:
                // The ellipse call takes whole-pixel centre coordinates, so the centre is rounded
                // while the radii stay fractional.
                if (preserveAspect) Rl.DrawCircleV(c, r, tint);
                else Rl.DrawEllipse((int)MathF.Round(c.X), (int)MathF.Round(c.Y), dest.Width * 0.5f, dest.Height * 0.5f, tint);
                break;
            case Kind.Rounded:
                var box = preserveAspect ? new Rectangle(c.X - r, c.Y - r, 2f * r, 2f * r) : dest;
                // The corner radius is half the roundness times the shorter side: a 100 by 40 box
                // gets corners of 10 pixels.
                Rl.DrawRectangleRounded(box, 0.5f, 12, tint);
                break;
            case Kind.Coin: Coin(p); break;
            case Kind.Heart: Heart(p, Red); break;
            // The light star is painted second, at 62% of the size and slightly lower, leaving a
            // gold border around it.
            case Kind.Star: Star(p, 0f, 0f, 1f, Gold); Star(p, 0f, 0.02f, 0.62f, GoldLight); break;
            case Kind.ArrowUp: Arrow(p, new Vector2(0f, -1f)); break;
            case Kind.ArrowDown: Arrow(p, new Vector2(0f, 1f)); break;
            case Kind.ArrowLeft: Arrow(p, new Vector2(-1f, 0f)); break;
            case Kind.ArrowRight: Arrow(p, new Vector2(1f, 0f)); break;
            case Kind.Gear: Gear(p); break;
            case Kind.Play: p.Tri(new(-0.55f, -0.8f), new(-0.55f, 0.8f), new(0.85f, 0f), White); break;
            case Kind.Pause: p.Box(-0.7f, -0.8f, 0.5f, 1.6f, White); p.Box(0.2f, -0.8f, 0.5f, 1.6f, White); break;
            case Kind.Lock: Lock(p); break;
            case Kind.Chest: Chest(p); break;
            case Kind.Sword: Sword(p); break;
            case Kind.Gun: Gun(p); break;
            case Kind.Soldier: Soldier(p); break;
            case Kind.Cloud: Cloud(p); break;
            case Kind.Spinner: Spinner(p); break;
            case Kind.Plus: p.Box(-0.2f, -0.8f, 0.4f, 1.6f, White); p.Box(-0.8f, -0.2f, 1.6f, 0.4f, White); break;
            case Kind.Close: p.Line(new(-0.7f, -0.7f), new(0.7f, 0.7f), 0.32f, White); p.Line(new(-0.7f, 0.7f), new(0.7f, -0.7f), 0.32f, White); break;
            case Kind.Check: p.Line(new(-0.75f, 0.05f), new(-0.25f, 0.55f), 0.3f, White); p.Line(new(-0.3f, 0.6f), new(0.8f, -0.6f), 0.3f, White); break;
            case Kind.Music: Music(p); break;
            case Kind.Sound: Speaker(p, waves: true); break;
            // The red stroke must follow the speaker, or the white shapes would cover its middle.
            case Kind.SoundOff: Speaker(p, waves: false); p.Line(new(-0.85f, -0.85f), new(0.85f, 0.85f), 0.18f, Red); break;
            case Kind.Gift: Gift(p); break;
            case Kind.Shield: Shield(p); break;
            case Kind.Globe: Globe(p); break;
            case Kind.Help: Help(p); break;
            case Kind.SignOut: SignOut(p); break;
        }
    }

    /// <summary>
    /// Small vertical offsets give the relief. The back disc ends 0.1 below the gold one, which
    /// shows as a dark lower rim, while at the top the gold covers it. The inner pair works the
    /// other way: its groove is 0.1 wide at the top and 0.02 at the bottom.
    /// </summary>
    private static void Coin(Pen p)
    {
        p.Circle(0f, 0.06f, 1f, GoldDark);
        p.Circle(0f, 0f, 0.96f, Gold);
        p.Circle(0f, 0f, 0.7f, GoldDark);
        p.Circle(0f, 0.04f, 0.64f, Gold);
        p.Box(-0.12f, -0.42f, 0.24f, 0.84f, GoldLight);
        p.Circle(-0.45f, -0.5f, 0.14f, GoldLight);
    }

    private static void Heart(Pen p, RColor color)
    {
        p.Circle(-0.45f, -0.3f, 0.52f, color);
        p.Circle(0.45f, -0.3f, 0.52f, color);
        p.Tri(new(-0.94f, -0.12f), new(0f, 0.9f), new(0.94f, -0.12f), color);
        p.Box(-0.5f, -0.3f, 1f, 0.4f, color);
        p.Circle(-0.5f, -0.42f, 0.16f, new RColor(255, 255, 255, 150));
    }

    /// <summary>
    /// The outline has ten points, 36 degrees apart, starting straight up. Even ones are tips at
    /// full size, odd ones are notches at 0.45. With size 1 at the origin, point 0 is (0, -1) and
    /// point 1 is about (0.26, -0.36).
    /// </summary>
    private static void Star(Pen p, float cx, float cy, float size, RColor color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = (i % 2 == 0 ? 1f : 0.45f) * size;
            points[i] = new Vector2(cx + MathF.Cos(angle) * radius, cy + MathF.Sin(angle) * radius);
        }
        var center = new Vector2(cx, cy);
        // A fan of triangles from the centre fills the concave outline; the modulo joins point 9
        // back to point 0 to close it.
        for (var i = 0; i < 10; i++) p.Tri(center, points[i], points[(i + 1) % 10], color);
    }

    /// <summary>
    /// Expects dir to be a unit vector; side is dir turned a quarter. For up, (0, -1), side is (1,
    /// 0), so the tip is (0, -0.9) and the base corners are (0.8, -0.05) and (-0.8, -0.05). The
    /// shaft starts inside the head, so no gap shows between them.
    /// </summary>
    private static void Arrow(Pen p, Vector2 dir)
    {
        var side = new Vector2(-dir.Y, dir.X);
        p.Tri(dir * 0.9f, dir * 0.05f + side * 0.8f, dir * 0.05f - side * 0.8f, White);
        p.Line(dir * 0.2f, -dir * 0.85f, 0.55f, White);
    }

    private static void Gear(Pen p)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth start at 0.45, well under the 0.75 body painted next in the same colour, so
            // only their outer ends stand out.
            p.Line(d * 0.45f, d * 0.98f, 0.34f, SteelDark);
        }
        p.Circle(0f, 0f, 0.75f, SteelDark);
        p.Circle(0f, 0f, 0.66f, Steel);
        p.Circle(0f, 0f, 0.28f, SteelDark);
    }

    /// <summary>
    /// Angles 180 to 360 are the upper half, as Y points down. The side boxes are 0.17 wide, the
    /// ring's own thickness (0.55 - 0.38), and carry it down behind the gold body, which must be
    /// painted after them.
    /// </summary>
    private static void Lock(Pen p)
    {
        p.Ring(0f, -0.25f, 0.38f, 0.55f, 180f, 360f, SteelDark);
        p.Box(-0.55f, -0.28f, 0.17f, 0.3f, SteelDark);
        p.Box(0.38f, -0.28f, 0.17f, 0.3f, SteelDark);
        p.RoundBox(-0.75f, -0.05f, 1.5f, 1f, 0.25f, Gold);
        p.Circle(0f, 0.33f, 0.16f, Dark);
        p.Box(-0.06f, 0.35f, 0.12f, 0.28f, Dark);
    }

    private static void Chest(Pen p)
    {
        p.RoundBox(-0.95f, -0.7f, 1.9f, 0.6f, 0.4f, WoodDark);
        p.RoundBox(-0.88f, -0.64f, 1.76f, 0.5f, 0.4f, Wood);
        p.Box(-0.95f, -0.12f, 1.9f, 0.9f, Wood);
        p.Box(-0.95f, -0.16f, 1.9f, 0.12f, WoodDark);
        p.Box(-0.8f, -0.7f, 0.18f, 1.48f, Gold);
        p.Box(0.62f, -0.7f, 0.18f, 1.48f, Gold);
        p.Box(-0.18f, -0.28f, 0.36f, 0.42f, Gold);
        p.Box(-0.05f, -0.14f, 0.1f, 0.16f, Dark);
        // Painted last so that the dark base edge also runs across the two gold bands, which end
        // at the same height, 0.78.
        p.Box(-0.95f, 0.7f, 1.9f, 0.08f, WoodDark);
    }

    private static void Sword(Pen p)
    {
        p.Line(new(0.85f, -0.85f), new(-0.25f, 0.25f), 0.28f, Steel);
        p.Line(new(0.85f, -0.85f), new(-0.2f, 0.2f), 0.08f, White);
        // The crosspiece is at right angles to the blade, and its midpoint (-0.25, 0.25) is where
        // the steel ends. Moving one means moving the other.
        p.Line(new(-0.5f, 0f), new(0f, 0.5f), 0.16f, GoldDark);
        p.Line(new(-0.3f, 0.3f), new(-0.72f, 0.72f), 0.16f, WoodDark);
        p.Circle(-0.78f, 0.78f, 0.12f, GoldDark);
    }

    private static void Gun(Pen p)
    {
        p.Box(-0.85f, -0.45f, 1.35f, 0.38f, Dark);
        p.Box(0.4f, -0.38f, 0.5f, 0.18f, Dark);
        p.Box(-0.85f, -0.5f, 0.3f, 0.12f, Dark);
        p.Line(new(-0.55f, -0.1f), new(-0.72f, 0.6f), 0.3f, WoodDark);
        p.Ring(-0.2f, -0.02f, 0.12f, 0.2f, 0f, 180f, Dark);
        p.Box(-0.8f, -0.4f, 1.2f, 0.06f, SteelDark);
    }

    private static void Soldier(Pen p)
    {
        p.RoundBox(-0.55f, -0.1f, 1.1f, 1f, 0.35f, Green);
        p.Box(-0.55f, 0.55f, 1.1f, 0.12f, GreenDark);
        p.Circle(0f, -0.4f, 0.36f, Skin);
        // An inner radius of 0 makes this a filled half disc over the top of the head. The bar
        // painted next covers its flat edge at -0.44.
        p.Ring(0f, -0.44f, 0f, 0.44f, 180f, 360f, GreenDark);
        p.Box(-0.5f, -0.5f, 1f, 0.1f, GreenDark);
        p.Circle(-0.13f, -0.32f, 0.05f, Dark);
        p.Circle(0.13f, -0.32f, 0.05f, Dark);
    }

    private static void Cloud(Pen p)
    {
        p.Circle(-0.45f, 0.15f, 0.42f, White);
        p.Circle(0.05f, -0.12f, 0.55f, White);
        p.Circle(0.5f, 0.18f, 0.38f, White);
        // Roundness 1 gives fully round ends. The bar's bottom at 0.57 matches the lowest circle,
        // which gives the cloud its flat base.
        p.RoundBox(-0.85f, 0.05f, 1.7f, 0.52f, 1f, White);
    }

    private static void Spinner(Pen p)
    {
        const int segments = 10;
        for (var i = 0; i < segments; i++)
        {
            // Opacity rises from 40 at the first segment to 255 at the last; dividing by segments
            // - 1 makes the last one exactly 255. Segment 4 gets 40 + 860 / 9 = 135.
            var alpha = (byte)(40 + 215 * i / (segments - 1));
            // Segments cover 22 degrees with 5 between them, from -90 to 175, which leaves an open
            // gap. No clock is read here, so the picture is the same on every call.
            var start = -90f + i * 27f;
            p.Ring(0f, 0f, 0.62f, 0.95f, start, start + 22f, new RColor((byte)255, (byte)255, (byte)255, alpha));
        }
    }

    private static void Music(Pen p)
    {
        p.Circle(-0.45f, 0.55f, 0.28f, White);
        p.Circle(0.45f, 0.4f, 0.28f, White);
        p.Box(-0.27f, -0.65f, 0.14f, 1.2f, White);
        p.Box(0.63f, -0.8f, 0.14f, 1.2f, White);
        // The beam joins the centres of the two stem tops, x = -0.2 and 0.7. The right note sits
        // 0.15 higher throughout, so both stems keep the length 1.2 and the beam slopes.
        p.Line(new(-0.2f, -0.65f), new(0.7f, -0.8f), 0.24f, White);
    }

    private static void Speaker(Pen p, bool waves)
    {
        p.Box(-0.85f, -0.3f, 0.4f, 0.6f, White);
        // The cone has four corners, so it is split along a diagonal into two triangles that share
        // an edge.
        p.Tri(new(-0.5f, -0.3f), new(0.05f, -0.8f), new(0.05f, 0.8f), White);
        p.Tri(new(-0.5f, -0.3f), new(0.05f, 0.8f), new(-0.5f, 0.3f), White);
        if (!waves) return;
        // Both arcs are centred on angle 0, which points right, and on the cone's mouth at x =
        // 0.05.
        p.Ring(0.05f, 0f, 0.35f, 0.48f, -50f, 50f, White);
        p.Ring(0.05f, 0f, 0.65f, 0.78f, -50f, 50f, White);
    }

    private static void Gift(Pen p)
    {
        var box = new RColor(220, 70, 90, 255);
        p.Box(-0.8f, -0.3f, 1.6f, 0.35f, box);
        p.Box(-0.7f, 0.05f, 1.4f, 0.8f, new RColor(190, 50, 70, 255));
        // The ribbon runs from the lid's top at -0.3 to the box's bottom at 0.85, so it has to
        // follow both.
        p.Box(-0.13f, -0.3f, 0.26f, 1.15f, Gold);
        p.Ring(-0.3f, -0.45f, 0.1f, 0.24f, 0f, 360f, Gold);
        p.Ring(0.3f, -0.45f, 0.1f, 0.24f, 0f, 360f, Gold);
    }

    /// <summary>
    /// A dark shape with a smaller steel one on top leaves the rim. In each, the box reaches 0.01
    /// below the triangle's top edge, so the two join without a seam.
    /// </summary>
    private static void Shield(Pen p)
    {
        p.Tri(new(-0.8f, -0.2f), new(0f, 0.95f), new(0.8f, -0.2f), SteelDark);
        p.Box(-0.8f, -0.85f, 1.6f, 0.66f, SteelDark);
        p.Tri(new(-0.65f, -0.15f), new(0f, 0.75f), new(0.65f, -0.15f), Steel);
        p.Box(-0.65f, -0.7f, 1.3f, 0.56f, Steel);
    }

    private static void Globe(Pen p)
    {
        p.Ring(0f, 0f, 0.78f, 0.92f, 0f, 360f, White);
        p.Ring(0f, 0f, 0.3f, 0.42f, 0f, 360f, White);
        p.Box(-0.06f, -0.86f, 0.12f, 1.72f, White);
        p.Box(-0.86f, -0.06f, 1.72f, 0.12f, White);
        // The bars end at 0.74, which at this height lies within the thickness of the outer ring,
        // so their square ends stay hidden.
        p.Box(-0.74f, -0.46f, 1.48f, 0.1f, White);
        p.Box(-0.74f, 0.36f, 1.48f, 0.1f, White);
    }

    private static void Help(Pen p)
    {
        p.Ring(0f, 0f, 0.8f, 0.94f, 0f, 360f, White);
        // A 270 degree arc from the left, over the top and round to the bottom, where the stem
        // begins. The end is written as 450 rather than 90 because it has to stay greater than the
        // start to sweep that way.
        p.Ring(0f, -0.2f, 0.2f, 0.36f, 180f, 450f, White);
        p.Box(-0.08f, -0.02f, 0.16f, 0.26f, White);
        p.Circle(0f, 0.5f, 0.11f, White);
    }

    private static void SignOut(Pen p)
    {
        // A door frame open on the right, with an arrow leaving through it.
        p.Box(-0.85f, -0.85f, 0.16f, 1.7f, White);
        p.Box(-0.85f, -0.85f, 0.95f, 0.16f, White);
        p.Box(-0.85f, 0.69f, 0.95f, 0.16f, White);
        // The two short posts leave an opening from -0.43 to 0.43 for the arrow's shaft; the wider
        // head begins beyond them, at x = 0.4.
        p.Box(-0.06f, -0.85f, 0.16f, 0.42f, White);
        p.Box(-0.06f, 0.43f, 0.16f, 0.42f, White);
        p.Line(new(-0.4f, 0f), new(0.45f, 0f), 0.24f, White);
        p.Tri(new(0.95f, 0f), new(0.4f, -0.45f), new(0.4f, 0.45f), White);
    }

    /// <summary>Draws in unit coordinates (-1..1 across the sprite's square, Y down), multiplying colours by the tint.</summary>
    private readonly struct Pen(Vector2 center, float radius, RColor tint)
    {
        /// <summary>
        /// With centre (50, 20) and radius 20, the unit point (0.5, -1) becomes the pixel (60, 0).
        /// </summary>
        public Vector2 At(Vector2 u) => center + u * radius;

        /// <summary>
        /// The products are computed as int and are at most 255 * 255, so the result fits a byte.
        /// Division drops the fraction: 235 with a tint of 128 gives 117. Alpha is scaled too, so a
        /// translucent highlight fades with the tint.
        /// </summary>
        public RColor Mul(RColor c) => new((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

        public void Circle(float x, float y, float r, RColor color) => Rl.DrawCircleV(At(new Vector2(x, y)), r * radius, Mul(color));

        /// <summary>
        /// x and y are the top-left corner here, not the centre as in Circle; the sizes are scaled
        /// but not shifted.
        /// </summary>
        public void Box(float x, float y, float w, float h, RColor color) =>
            Rl.DrawRectangleRec(new Rectangle(center.X + x * radius, center.Y + y * radius, w * radius, h * radius), Mul(color));

        /// <summary>
        /// Roundness is a proportion of the box, so it is passed on without scaling.
        /// </summary>
        public void RoundBox(float x, float y, float w, float h, float roundness, RColor color) =>
            Rl.DrawRectangleRounded(new Rectangle(center.X + x * radius, center.Y + y * radius, w * radius, h * radius), roundness, 8, Mul(color));

        /// <summary>
        /// Thickness is in unit coordinates as well and is centred on the segment: 0.3 at radius 20
        /// is 6 pixels.
        /// </summary>
        public void Line(Vector2 a, Vector2 b, float thickness, RColor color) => Rl.DrawLineEx(At(a), At(b), thickness * radius, Mul(color));

        /// <summary>
        /// Angles are in degrees from the right and grow clockwise on screen, as Y points down.
        /// </summary>
        public void Ring(float x, float y, float inner, float outer, float startDeg, float endDeg, RColor color) =>
            Rl.DrawRing(At(new Vector2(x, y)), inner * radius, outer * radius, startDeg, endDeg, 24, Mul(color));

        /// <summary>A filled triangle in any winding (raylib wants counter-clockwise on screen).</summary>
        public void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color)
        {
            var pa = At(a);
            var pb = At(b);
            var pc = At(c);
            // With Y down, a positive cross product means clockwise on screen, and swapping two
            // corners reverses that; otherwise raylib's back-face culling would drop the triangle.
            // The up arrow's head gives 1.36 in unit terms and is swapped, while the play triangle
            // gives -2.24 and is kept.
            var cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (cross > 0f) (pb, pc) = (pc, pb);
            Rl.DrawTriangle(pa, pb, pc, Mul(color));
        }
    }
}
