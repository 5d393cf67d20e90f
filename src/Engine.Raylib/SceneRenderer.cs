/*
 * Draws the world's meshes in one pass per frame, entered through Draw between the host's
 * BeginDrawing and EndDrawing. Collect, Visit and Add walk the scene trees and copy each visible
 * renderer into the items array; the later steps sort and submit indices into that array, so the
 * large structs never move. Opaque items are sorted into runs of equal looks and go out through
 * Submit or SubmitInstanced, then see-through ones follow by depth. The camera fields and the
 * frustum must be set before collecting, and the matrices and culling set for the pass stay in
 * force until the particles are drawn. The arrays are reused between frames and only grow.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;
using EngineShader = Engine.Rendering.Shader;

namespace Engine.Raylib;

/// <summary>
/// The 3D pass: every drawn <see cref="MeshRenderer"/> of the active and the persistent scene, opaque
/// first, then see-through ones back to front. The world is left-handed and raylib right-handed, so the
/// pass looks at the world with a right-handed view and mirrors the projection's X: positions stay in
/// world coordinates (the camera given to the particle renderer too), and the mirrored winding is met by
/// culling front faces while the pass runs.
/// <para>Opaque parts that share mesh and looks (colour, emission, rim, ramp) are drawn together with
/// DrawMeshInstanced; the rest, capsules and see-through parts are one draw call each.</para>
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// The face numbers that rlgl's SetCullFace takes.
    /// </summary>
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const float BaseRim = 0.12f;
    /// <summary>
    /// Added to the base rim in proportion to _RimOn when RIM_ON is enabled: a value of 1 gives
    /// 0.12 + 0.35 = 0.47.
    /// </summary>
    private const float RimOnBoost = 0.35f;

    private static readonly int RimOnId = EngineShader.PropertyToID("_RimOn");
    private static readonly int RampMinId = EngineShader.PropertyToID("_RampMin");
    private static readonly int RampMaxId = EngineShader.PropertyToID("_RampMax");

    private readonly MeshLibrary meshes = new();
    /// <summary>
    /// Shorter runs of equal items are drawn one by one.
    /// </summary>
    private const int MinInstanced = 4;

    private readonly LitShader shader = new();
    private readonly LitShader instancedShader = new(instanced: true);
    private readonly BatchOrder batchOrder = new();
    private int[] opaqueOrder = new int[1024];
    private Matrix4x4[] instanceMatrices = new Matrix4x4[256];
    /// <summary>
    /// Only the first count entries belong to the current frame; the rest are leftovers.
    /// </summary>
    private DrawCall[] items = new DrawCall[1024];
    /// <summary>
    /// Runs parallel to transparentOrder, and the two must keep the same length because they are
    /// sorted together.
    /// </summary>
    private float[] depthKeys = new float[256];
    private int[] transparentOrder = new int[256];
    private int count;
    private int transparentCount;
    private Frustum frustum;
    private Vector3 viewPosition;
    private Vector3 viewForward;
    /// <summary>
    /// Keeps the shader warning to one log entry instead of one per frame.
    /// </summary>
    private bool warnedShader;

    /// <summary>Meshes drawn in the last pass (after culling).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Builds the raylib camera for <paramref name="camera"/> (world coordinates, for the 3D pass and particles).</summary>
    public static Camera3D ToCamera3D(EngineCamera camera)
    {
        // The target lies one step along the forward direction; only its direction from the
        // position matters for the view.
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D
        {
            Position = position,
            Target = position + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Runs the 3D pass, then <paramref name="particles"/> inside it.</summary>
    public void Draw(World world, EngineCamera camera, int width, int height, Action<World, Camera3D> particles)
    {
        if (!shader.IsValid && !warnedShader)
        {
            warnedShader = true;
            world.Log.Warning("The scene shader could not be compiled; drawing with raylib's default shader.");
        }

        // A window of zero height would divide by zero, so it falls back to a square aspect.
        var aspect = height > 0 ? (float)width / height : 1f;
        var camera3D = ToCamera3D(camera);
        viewPosition = camera3D.Position;
        viewForward = camera.Transform.Forward;
        // Uses the engine's own unmirrored matrices, so the planes come out in world coordinates
        // and can be tested against object positions directly. Add reads this and the two view
        // fields, so all three are set before Collect.
        frustum = new Frustum(camera.ViewMatrix * camera.ProjectionMatrix(aspect));

        count = 0;
        Collect(world.Scenes.Active);
        Collect(world.Scenes.Persistent);

        // BeginMode3D loads its own projection and view, so it has to run before the lines below
        // that replace them.
        Raylib_cs.Raylib.BeginMode3D(camera3D);
        // Keeps near above zero and far beyond near, as the perspective formula divides by their
        // difference.
        var near = MathF.Max(camera.Near, 0.01f);
        var far = MathF.Max(camera.Far, near + 0.01f);
        var projection = Raymath.MatrixPerspective(camera.FieldOfView * Mathf.Deg2Rad, aspect, near, far);
        projection.M11 = -projection.M11; // mirror X: the left-handed world seen through a right-handed view
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(camera3D.Position, camera3D.Target, camera3D.Up));
        // Mirroring X reverses the winding of every triangle on screen, so the faces towards the
        // viewer now count as back faces.
        Rlgl.SetCullFace(CullFaceFront);

        var light = world.Graphics.Light;
        shader.SetFrame(light, viewPosition, camera.BackgroundColor);
        var instancing = instancedShader.IsValid;
        if (instancing) instancedShader.SetFrame(light, viewPosition, camera.BackgroundColor);

        transparentCount = 0;
        var opaqueCount = 0;
        // Matching the length of items is enough, because there are never more opaque entries than
        // items.
        if (opaqueOrder.Length < count) Array.Resize(ref opaqueOrder, items.Length);
        for (var i = 0; i < count; i++)
        {
            // Alpha of 0.999 and above counts as opaque, which tolerates small rounding below 1.
            if (items[i].Color.W < 0.999f) AddTransparent(i);
            else opaqueOrder[opaqueCount++] = i;
        }

        var drawn = 0;
        // Handed over each frame because Add may have replaced the array while growing it.
        batchOrder.Items = items;
        opaqueOrder.AsSpan(0, opaqueCount).Sort(batchOrder.Comparison);
        for (var start = 0; start < opaqueCount;)
        {
            // Finds the run [start, end) of equal looks, which the sort has made adjacent. Sorted
            // runs of 5, 2 and 3 cubes become one instanced call and five single ones.
            var end = start + 1;
            while (end < opaqueCount && BatchOrder.SameBatch(ref items[opaqueOrder[start]], ref items[opaqueOrder[end]])) end++;
            // A capsule is put together from several meshes, so it cannot go out as one instanced
            // mesh.
            if (instancing && end - start >= MinInstanced && items[opaqueOrder[start]].Kind != MeshKind.Capsule)
            {
                SubmitInstanced(start, end);
            }
            else
            {
                for (var k = start; k < end; k++) Submit(ref items[opaqueOrder[k]]);
            }
            drawn += end - start;
            start = end;
        }

        if (transparentCount > 0)
        {
            Array.Sort(depthKeys, transparentOrder, 0, transparentCount);
            // The batch is drawn with whatever state holds when it is flushed, so queued geometry
            // goes out before the depth mask changes; the same applies before it is switched back
            // on.
            Rlgl.DrawRenderBatchActive();
            // See-through parts are still tested against opaque depth, but write none, so they do
            // not block one another.
            Rlgl.DisableDepthMask();
            // Farthest first: keys are negative distances.
            for (var k = 0; k < transparentCount; k++)
            {
                Submit(ref items[transparentOrder[k]]);
                drawn++;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawnCount = drawn;

        // Particles share the pass's matrices and culling. The finally block restores back-face
        // culling and leaves 3D mode even if the callback throws, after flushing what was queued
        // under the old state.
        try
        {
            particles(world, camera3D);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullFaceBack);
            Raylib_cs.Raylib.EndMode3D();
        }
    }

    public void Dispose()
    {
        instancedShader.Dispose();
        shader.Dispose();
        meshes.Dispose();
    }

    private void Collect(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject o)
    {
        // Returning here skips the whole subtree, not just this object.
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer r && r.IsDrawn) Add(r);
        }
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject);
    }

    private void Add(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        var centre = m.Translation;
        // With row vectors the first three rows are the object's axes, and their lengths are its
        // scale, whatever the rotation. The largest one sizes the bounding sphere: a scale of (1,
        // 3, 2) gives a radius of 0.87 × 3 = 2.61.
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        if (!frustum.Intersects(centre, 0.87f * scale)) return;

        var material = r.SharedMaterial;
        var color = material.Color;
        var emission = material.HasColor(Engine.Rendering.Material.EmissionColorId) ? material.GetColor(Engine.Rendering.Material.EmissionColorId) : Engine.Color.Black;
        var rim = BaseRim;
        if (material.IsKeywordEnabled("RIM_ON")) rim += RimOnBoost * material.GetFloat(RimOnId);
        var rampMin = Vector4.Zero;
        var rampMax = Vector3.Zero;
        // A ramp needs both colours. W is 1 when it is present and 0 otherwise, which tells a
        // black ramp from none.
        if (material.HasColor(RampMinId) && material.HasColor(RampMaxId))
        {
            var lo = material.GetColor(RampMinId);
            var hi = material.GetColor(RampMaxId);
            rampMin = new Vector4(lo.R, lo.G, lo.B, 1f);
            rampMax = new Vector3(hi.R, hi.G, hi.B);
        }

        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        // Copies all that drawing needs, so later steps do not go back to the renderer or its
        // material. Depth is measured along the view direction, not as straight-line distance to
        // the camera.
        items[count++] = new DrawCall
        {
            Model = m,
            Kind = r.Mesh,
            Color = new Vector4(color.R, color.G, color.B, Mathf.Clamp01(color.A)),
            Emission = new Vector3(emission.R, emission.G, emission.B),
            Rim = rim,
            RampMin = rampMin,
            RampMax = rampMax,
            Depth = Vector3.Dot(centre - viewPosition, viewForward),
        };
    }

    private void AddTransparent(int index)
    {
        // Practically invisible parts are dropped here and do not count as drawn.
        if (items[index].Color.W <= 0.001f) return;
        if (transparentCount == depthKeys.Length)
        {
            Array.Resize(ref depthKeys, depthKeys.Length * 2);
            Array.Resize(ref transparentOrder, transparentOrder.Length * 2);
        }
        // Negated because the sort is ascending: depths 2, 9 and 5 become -2, -9 and -5, which
        // sort to -9, -5, -2, so 9 is drawn first.
        depthKeys[transparentCount] = -items[index].Depth;
        transparentOrder[transparentCount] = index;
        transparentCount++;
    }

    private void Submit(ref DrawCall item)
    {
        // All single draws share one material, so the object's values must be set right before its
        // meshes are drawn.
        shader.SetObject(item.Color, item.Emission, item.Rim, item.RampMin, item.RampMax);
        if (item.Kind == MeshKind.Capsule)
        {
            var cylinder = meshes.Get(MeshKind.Cylinder);
            var sphere = meshes.Get(MeshKind.Sphere);
            // The part's own placement comes first in the product, as row vectors apply matrices
            // from left to right: the mesh is placed within the capsule, then moved into the
            // world.
            Raylib_cs.Raylib.DrawMesh(cylinder, shader.Material, Matrix4x4.Transpose(MeshLibrary.CapsuleBody * item.Model));
            Raylib_cs.Raylib.DrawMesh(sphere, shader.Material, Matrix4x4.Transpose(MeshLibrary.CapsuleTop * item.Model));
            Raylib_cs.Raylib.DrawMesh(sphere, shader.Material, Matrix4x4.Transpose(MeshLibrary.CapsuleBottom * item.Model));
            return;
        }
        // Engine matrices take row vectors; raylib's take column vectors.
        Raylib_cs.Raylib.DrawMesh(meshes.Get(item.Kind), shader.Material, Matrix4x4.Transpose(item.Model));
    }

    /// <summary>
    /// The bounds are positions in opaqueOrder, not in items. The looks are taken from the first
    /// entry for the whole run, which holds only because SameBatch matched the others against it.
    /// </summary>
    private unsafe void SubmitInstanced(int start, int end)
    {
        var n = end - start;
        // Grows to at least double: from 256, a run of 300 gives 512 and a run of 600 gives 600.
        if (instanceMatrices.Length < n) Array.Resize(ref instanceMatrices, Math.Max(n, instanceMatrices.Length * 2));
        for (var k = 0; k < n; k++) instanceMatrices[k] = Matrix4x4.Transpose(items[opaqueOrder[start + k]].Model);
        ref var first = ref items[opaqueOrder[start]];
        instancedShader.SetObject(first.Color, first.Emission, first.Rim, first.RampMin, first.RampMax);
        // Pins the array so the garbage collector cannot move it while raylib reads the pointer.
        fixed (Matrix4x4* transforms = instanceMatrices)
        {
            Raylib_cs.Raylib.DrawMeshInstanced(meshes.Get(first.Kind), instancedShader.Material, transforms, n);
        }
    }

    /// <summary>Orders opaque draw calls so that those drawable in one instanced call sit together.</summary>
    private sealed class BatchOrder
    {
        public DrawCall[] Items = [];

        public BatchOrder() => Comparison = Compare;

        /// <summary>Made once, so that sorting each frame allocates nothing.</summary>
        public Comparison<int> Comparison { get; }

        /// <summary>
        /// Model and Depth are left out because they may differ within a batch. A field added here
        /// must be added to Compare too, or equal items may not end up adjacent and runs break
        /// apart.
        /// </summary>
        public static bool SameBatch(ref DrawCall a, ref DrawCall b) =>
            a.Kind == b.Kind && a.Color == b.Color && a.Emission == b.Emission && a.Rim == b.Rim && a.RampMin == b.RampMin && a.RampMax == b.RampMax;

        private int Compare(int x, int y)
        {
            ref var a = ref Items[x];
            ref var b = ref Items[y];
            var c = ((int)a.Kind).CompareTo((int)b.Kind);
            if (c != 0) return c;
            c = a.Color.X.CompareTo(b.Color.X); if (c != 0) return c;
            c = a.Color.Y.CompareTo(b.Color.Y); if (c != 0) return c;
            c = a.Color.Z.CompareTo(b.Color.Z); if (c != 0) return c;
            c = a.Emission.X.CompareTo(b.Emission.X); if (c != 0) return c;
            c = a.Emission.Y.CompareTo(b.Emission.Y); if (c != 0) return c;
            c = a.Emission.Z.CompareTo(b.Emission.Z); if (c != 0) return c;
            c = a.Rim.CompareTo(b.Rim); if (c != 0) return c;
            c = a.RampMin.W.CompareTo(b.RampMin.W); if (c != 0) return c;
            c = a.RampMin.X.CompareTo(b.RampMin.X); if (c != 0) return c;
            c = a.RampMin.Y.CompareTo(b.RampMin.Y); if (c != 0) return c;
            c = a.RampMin.Z.CompareTo(b.RampMin.Z); if (c != 0) return c;
            c = a.RampMax.X.CompareTo(b.RampMax.X); if (c != 0) return c;
            c = a.RampMax.Y.CompareTo(b.RampMax.Y); if (c != 0) return c;
            c = a.RampMax.Z.CompareTo(b.RampMax.Z); if (c != 0) return c;
            // Equal looks fall back to collection order, which keeps the result repeatable
            // although the sort itself is not stable.
            return x.CompareTo(y);
        }
    }

    private struct DrawCall
    {
        public Matrix4x4 Model;
        public MeshKind Kind;
        public Vector4 Color;
        public Vector3 Emission;
        public float Rim;
        public Vector4 RampMin;
        public Vector3 RampMax;
        public float Depth;
    }

    /// <summary>Clip planes of a row-vector view-projection with depth in [0, 1].</summary>
    private readonly struct Frustum
    {
        /// <summary>
        /// Each plane holds its normal in XYZ and its offset in W, with the inside on the positive
        /// side.
        /// </summary>
        private readonly Vector4 left, right, bottom, top, near, far;

        public Frustum(Matrix4x4 m)
        {
            // With row vectors each clip coordinate is the dot product of the point and a matrix
            // column, so the planes are built from columns.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            // A point is inside when -w <= x <= w, so the left plane is w + x >= 0 and the right
            // one w - x >= 0; bottom and top do the same with y.
            left = Normalise(c4 + c1);
            right = Normalise(c4 - c1);
            bottom = Normalise(c4 + c2);
            top = Normalise(c4 - c2);
            // Depth starts at 0 rather than -w, so z >= 0 is the near plane by itself.
            near = Normalise(c3);
            far = Normalise(c4 - c3);
        }

        /// <summary>
        /// Rejects a sphere only when it lies wholly behind one plane. Some spheres just outside a
        /// corner still pass, which costs a draw but hides nothing.
        /// </summary>
        public bool Intersects(Vector3 centre, float radius) =>
            Distance(left, centre) >= -radius && Distance(right, centre) >= -radius &&
            Distance(bottom, centre) >= -radius && Distance(top, centre) >= -radius &&
            Distance(near, centre) >= -radius && Distance(far, centre) >= -radius;

        private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

        /// <summary>
        /// Scales the normal to length 1 so that Distance is in world units and comparable with a
        /// radius: (0, 0, 2, -4) becomes (0, 0, 1, -2). A plane with almost no normal is returned
        /// as it is, to avoid dividing by zero.
        /// </summary>
        private static Vector4 Normalise(Vector4 plane)
        {
            var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
            return length > 1e-12f ? plane / length : plane;
        }
    }
}
