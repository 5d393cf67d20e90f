using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The primitive meshes, generated once on the GPU and unloaded on dispose. Each is centred on the origin
/// at the sizes <see cref="MeshKind"/> documents; a capsule is drawn as a cylinder between two spheres.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<MeshKind>().Length];
    private bool disposed;

    public MeshLibrary()
    {
        meshes[(int)MeshKind.Cube] = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshKind.Sphere] = Raylib_cs.Raylib.GenMeshSphere(0.5f, 12, 16);
        meshes[(int)MeshKind.Cylinder] = Centred(Raylib_cs.Raylib.GenMeshCylinder(0.5f, 1f, 16));
        meshes[(int)MeshKind.Plane] = Raylib_cs.Raylib.GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)MeshKind.Cone] = Centred(Raylib_cs.Raylib.GenMeshCone(0.5f, 1f, 16));
    }

    /// <summary>Parts of a capsule relative to its object (row-vector matrices): the body, then the two ends.</summary>
    public static readonly Matrix4x4 CapsuleBody = Matrix4x4.CreateScale(0.5f);
    public static readonly Matrix4x4 CapsuleTop = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0f, 0.25f, 0f);
    public static readonly Matrix4x4 CapsuleBottom = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0f, -0.25f, 0f);

    public Mesh Get(MeshKind kind) => kind switch
    {
        MeshKind.Capsule => meshes[(int)MeshKind.Cylinder],
        _ => meshes[(int)kind],
    };

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].VertexCount > 0) Raylib_cs.Raylib.UnloadMesh(meshes[i]);
        }
    }

    /// <summary>raylib builds cylinders and cones upwards from Y = 0; move them down by half their height.</summary>
    private static Mesh Centred(Mesh mesh)
    {
        var v = mesh.Vertices;
        for (var i = 0; i < mesh.VertexCount; i++) v[i * 3 + 1] -= 0.5f;
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 0, v, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }
}
