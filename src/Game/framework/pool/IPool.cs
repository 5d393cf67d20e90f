using Engine;

namespace Corvel;

/// <summary>A pool of instances of one template, registered in <see cref="PoolManager"/> under its name.</summary>
public interface IPool
{
    string Name { get; }

    /// <summary>How many instances the pool holds, in use or not.</summary>
    int Size { get; }

    void Init();

    SceneObject? GetPooledObject();

    void CreatePoolObjects(int count);

    void ReturnToPoolEverything(bool resetParent);

    void Clear();
}

/// <summary>A pool that can hand its instances on to later pools of its template when it is taken down.</summary>
internal interface IRetiringPool
{
    void Retire();
}
