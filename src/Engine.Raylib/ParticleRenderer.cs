/*
 * Walks the active scene and then the persistent one depth first, drawing an object's particle
 * systems and trails before its children, with no sorting by distance. Each effect first calls
 * Begin, which flushes what is pending and sets blending and depth writes, then emits cubes,
 * spheres or quads. Billboard and Ribbon build the quads from the camera axes held in View, so
 * positions must go through Mirror before they reach them. The render state is global, and Draw
 * puts it back at the end.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws every live particle effect and trail of the active and the persistent scene, inside the 3D pass
/// after the meshes. Positions are mirrored on X (the engine's world is left-handed, raylib's is
/// right-handed), like everything else the presenter draws; <paramref name="camera"/> is the camera the
/// 3D pass uses, already in raylib's space. Drawing reads the engine's state and never changes it.
/// </summary>
public static class ParticleRenderer
{
    /// <summary>
    /// Kept coarse, since this many rings and slices are generated anew for each sphere particle in
    /// each frame.
    /// </summary>
    private const int SphereRings = 6;
    private const int SphereSlices = 8;

    public static void Draw(World world, Camera3D camera)
    {
        ArgumentNullException.ThrowIfNull(world);
        var view = new View(camera);
        // With culling off, a quad shows whichever way its corners wind.
        Rlgl.DisableBackfaceCulling();
        try
        {
            DrawScene(world.Scenes.Active, in view);
            DrawScene(world.Scenes.Persistent, in view);
        }
        finally
        {
            // Flushes first, because the vertices still waiting need the blending, depth and
            // culling state they were meant for. The finally block restores that state for later
            // drawing even if an effect throws.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void DrawScene(Scenes.Scene scene, in View view)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) DrawObject(roots[i], in view);
    }

    private static void DrawObject(SceneObject o, in View view)
    {
        // Ends the whole branch: children of an inactive or destroyed object are not visited.
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Empty effects are passed over before Begin, which saves a flush; DrawTrail also
                // relies on there being a point 0.
                case ParticleSystem ps when ps.IsActiveAndEnabled && ps.ParticleCount > 0:
                    DrawParticles(ps, in view);
                    break;
                case TrailRenderer trail when trail.IsActiveAndEnabled && trail.PointCount > 0:
                    DrawTrail(trail, in view);
                    break;
            }
        }
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) DrawObject(t.GetChild(i).SceneObject, in view);
    }

    private static void DrawParticles(ParticleSystem ps, in View view)
    {
        var s = ps.Settings;
        // Cubes and spheres write depth, while sparks and billboards do not.
        Begin(s.BlendMode, solid: s.RenderShape is ParticleRenderShape.Cube or ParticleRenderShape.Sphere);
        var particles = ps.Particles;
        switch (s.RenderShape)
        {
            case ParticleRenderShape.Cube:
                for (var i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    var c = ToRaylib(p.Color);
                    if (c.A == 0) continue;
                    var at = Mirror(ps.GetWorldPosition(in p));
                    // The cube is built at the origin, turned, then moved, so it spins about its
                    // own centre; with the two calls swapped it would swing around the world's
                    // origin. The pop keeps the transform from reaching the next particle.
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(at.X, at.Y, at.Z);
                    // A turn about (x, y, z) seen in the mirror is the opposite turn about (-x, y, z).
                    Rlgl.Rotatef(-p.Rotation, -p.Axis.X, p.Axis.Y, p.Axis.Z);
                    Raylib_cs.Raylib.DrawCube(Vector3.Zero, p.Size, p.Size, p.Size, c);
                    Rlgl.PopMatrix();
                }
                break;
            case ParticleRenderShape.Sphere:
                for (var i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    var c = ToRaylib(p.Color);
                    if (c.A == 0) continue;
                    // Size is the full width, as for cubes, so the radius is half of it.
                    Raylib_cs.Raylib.DrawSphereEx(Mirror(ps.GetWorldPosition(in p)), p.Size * 0.5f, SphereRings, SphereSlices, c);
                }
                break;
            case ParticleRenderShape.Spark:
                Rlgl.Begin(DrawMode.Quads);
                for (var i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    var head = Mirror(ps.GetWorldPosition(in p));
                    // Mirroring is linear, so the same flip serves directions as well as
                    // positions.
                    var velocity = Mirror(ps.GetWorldVelocity(in p));
                    // The tail lies behind the motion: a speed of 4 with a SparkLength of 0.05
                    // gives a streak 0.2 long.
                    var tail = head - velocity * s.SparkLength;
                    // Compares squares: a streak shorter than a tenth of its width, such as 0.05
                    // for a size of 0.5, has hardly any direction and is drawn as a billboard.
                    if (Vector3.DistanceSquared(head, tail) < p.Size * p.Size * 0.01f) Billboard(head, p.Size, p.Color, in view);
                    else Streak(tail, head, p.Size, p.Color, p.Color, in view);
                }
                Rlgl.End();
                break;
            default:
                Rlgl.Begin(DrawMode.Quads);
                for (var i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    Billboard(Mirror(ps.GetWorldPosition(in p)), p.Size, p.Color, in view);
                }
                Rlgl.End();
                break;
        }
    }

    private static void DrawTrail(TrailRenderer trail, in View view)
    {
        Begin(trail.BlendMode, solid: false);
        Rlgl.Begin(DrawMode.Quads);
        // From the tail (oldest) to the object; the object's own position closes the ribbon while it emits.
        var count = trail.PointCount;
        var previous = Mirror(trail.GetPoint(0).Position);
        var previousAge = trail.GetNormalizedAge(0);
        // Three points give the segments 0-1 and 1-2, plus 2-object while emitting. A single point
        // draws nothing unless the trail is emitting.
        var last = trail.Emitting ? count : count - 1;
        for (var i = 1; i <= last; i++)
        {
            Vector3 next;
            float age;
            if (i < count)
            {
                next = Mirror(trail.GetPoint(i).Position);
                age = trail.GetNormalizedAge(i);
            }
            else
            {
                next = Mirror(trail.Transform.Position);
                // Age 0 is the newest end, so the ribbon takes its starting width and colour at
                // the object.
                age = 0f;
            }
            // Points closer than 0.00001 give no usable direction, so no quad is made for them.
            if (Vector3.DistanceSquared(previous, next) > 1e-10f)
            {
                Ribbon(previous, next, trail.GetWidth(previousAge), trail.GetWidth(age),
                    trail.ColorGradient.Evaluate(previousAge), trail.ColorGradient.Evaluate(age), in view);
            }
            // The next segment starts with this one's end, age included, so width and colour carry
            // on across the joint.
            previous = next;
            previousAge = age;
        }
        Rlgl.End();
    }

    private static void Begin(ParticleBlendMode mode, bool solid)
    {
        // Vertices are batched but the depth mask takes effect at once, so the previous effect has
        // to be flushed before the state changes. Call this outside an Rlgl.Begin and End pair.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.BeginBlendMode(mode == ParticleBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
        // Glows and smoke do not hide what is behind them; solid debris does.
        if (solid) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    private static void Billboard(Vector3 centre, float size, EngineColor color, in View view)
    {
        var c = ToRaylib(color);
        // Returns before the first vertex, so the batch still holds whole groups of four.
        if (c.A == 0 || size <= 0f) return;
        var r = view.Right * (size * 0.5f);
        var u = view.Up * (size * 0.5f);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(centre - r - u);
        Vertex(centre + r - u);
        Vertex(centre + r + u);
        Vertex(centre - r + u);
    }

    /// <summary>
    /// The tail keeps its colour but has zero opacity, so the streak fades in towards the head.
    /// </summary>
    private static void Streak(Vector3 from, Vector3 to, float width, EngineColor fromColor, EngineColor toColor, in View view) =>
        Ribbon(from, to, width, width, fromColor.WithAlpha(0f), toColor, in view);

    /// <summary>A camera-facing quad from <paramref name="a"/> to <paramref name="b"/>, each end with its own width and colour.</summary>
    private static void Ribbon(Vector3 a, Vector3 b, float widthA, float widthB, EngineColor colorA, EngineColor colorB, in View view)
    {
        var along = b - a;
        var toCamera = view.Position - (a + b) * 0.5f;
        // At right angles to both the segment and the line to the camera, which turns the quad's
        // flat side to the viewer.
        var side = Vector3.Cross(along, toCamera);
        var length = side.Length();
        // The cross product vanishes when the segment points straight at the camera or has no
        // length; dividing by it would give invalid corners.
        if (length < 1e-8f) return;
        side /= length;
        var sa = side * (widthA * 0.5f);
        var sb = side * (widthB * 0.5f);
        var ca = ToRaylib(colorA);
        var cb = ToRaylib(colorB);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Vertex(a - sa);
        Vertex(a + sa);
        // A colour applies to the vertices that follow it, so setting it again here makes the quad
        // blend from one end to the other.
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Vertex(b + sb);
        Vertex(b - sb);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Adding a half rounds to the nearest step: 0.5 becomes 128. The clamp keeps values outside 0
    /// to 1 from wrapping around in the cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>The camera's position and its screen axes in raylib's space.</summary>
    private readonly struct View
    {
        public readonly Vector3 Position;
        public readonly Vector3 Right;
        public readonly Vector3 Up;

        public View(Camera3D camera)
        {
            Position = camera.Position;
            var forward = camera.Target - camera.Position;
            // A target on top of the camera has no direction to normalize, so the view falls back
            // to looking along -Z.
            forward = forward.LengthSquared() < 1e-12f ? -Vector3.UnitZ : Vector3.Normalize(forward);
            var right = Vector3.Cross(forward, camera.Up);
            // Looking straight along the up vector leaves no sideways direction, so X stands in.
            // Looking straight down then gives an Up of -Z.
            right = right.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(right);
            Right = right;
            // Recomputed, because camera.Up may lean towards the view direction; billboards need
            // an axis square to both others.
            Up = Vector3.Cross(right, forward);
        }
    }
}
