namespace Corvel;

/// <summary>The update phase whose scheduler runs a tween case.</summary>
public enum UpdateMethod
{
    Update = 0,
    FixedUpdate = 1,
    LateUpdate = 2,
}
