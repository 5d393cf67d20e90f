using System.Numerics;

namespace Corvel;

/// <summary>A record placed in a level: which catalogue model, and where.</summary>
public abstract class AbstractLevelData
{
    public string id = "";
    public Vector3 position;

    public string Id => id;

    public Vector3 Position => position;
}
