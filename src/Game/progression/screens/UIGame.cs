namespace Corvel;

/// <summary>The in-level overlay: the drag area that steers the squad.</summary>
public sealed class UIGame : UIPage
{
    public InputHandler? inputHandler;

    public InputHandler? InputHandler => inputHandler;

    public override void Init() => inputHandler ??= SceneObject.GetComponentInChildren<InputHandler>(includeInactive: true);
}
