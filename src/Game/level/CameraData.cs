using System.Numerics;

namespace Corvel;

/// <summary>A camera framing: follow offset, tracked-point offset and field of view.</summary>
public sealed class CameraData
{
    public string id = "";
    public Vector3 followOffset = new(0f, 20f, -20f);
    public Vector3 objectOffset = new(0f, 0f, 7f);
    public float fov = 40f;
    public bool isMovingSideways;

    public string Id => id;

    public Vector3 FollowOffset => followOffset;

    public Vector3 ObjectOffset => objectOffset;

    public float Fov => fov;

    public bool IsMovingSideways => isMovingSideways;
}
