/*
 * Lets Overlay drive any curtain: Init first, SetState around the animations, onCompleted when one
 * ends.
 */
namespace Corvel;

/// <summary>A full-screen transition curtain.</summary>
public interface IOverlayPanel
{
    void Init();

    void Show(float duration, Action? onCompleted);

    void Hide(float duration, Action? onCompleted);

    void SetState(bool state);

    void SetLoadingState(bool state);

    void Clear();
}
