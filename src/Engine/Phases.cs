namespace Engine;

/// <summary>A component that runs once per frame.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>A component that runs once per physics step (<see cref="Clock.FixedDeltaTime"/> of scaled time).</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}

/// <summary>A component that runs late in every frame, after the per-frame updates and routines.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}
