using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The loading screen: shows the loading message and fades out once loading has finished.</summary>
public sealed class LoadingGraphics : Component
{
    public const float FADE_DURATION = 0.6f;

    public Text? loadingText;
    public Image? backgroundImage;
    public CanvasScaler? canvasScaler;
    public SceneObject? loadingCamera;

    // The screen shown now; a cold restart takes it down, since the fade that would have ended it stops with the tweens.
    private static LoadingGraphics? current;

    protected override void OnCreated()
    {
        current = this;
        SceneObject.DontDestroyOnLoad();
        if (canvasScaler is not null)
        {
            var display = World.Display;
            canvasScaler.MatchWidthOrHeight = (float)display.Width / display.Height > 0.5625f ? 1f : 0f;
        }
        if (loadingText is not null) loadingText.Value = "Loading..";
    }

    protected override void OnDestroyed()
    {
        if (current == this) current = null;
    }

    /// <summary>Takes down the loading screen still up, for the cold restart that brings a new one.</summary>
    public static void ResetForColdStart()
    {
        if (current is { IsDestroyed: false } screen) screen.SceneObject.Destroy();
        current = null;
    }

    protected override void OnEnabled()
    {
        GameLoading.OnLoading += OnLoading;
        GameLoading.OnLoadingFinished += OnLoadingFinished;
    }

    protected override void OnDisabled()
    {
        GameLoading.OnLoading -= OnLoading;
        GameLoading.OnLoadingFinished -= OnLoadingFinished;
    }

    private void OnLoading(float state, string message)
    {
        if (loadingText is not null) loadingText.Value = message;
    }

    private void OnLoadingFinished()
    {
        loadingText?.DOFade(0f, FADE_DURATION, 0f, true);
        if (backgroundImage is null)
        {
            SceneObject.Destroy();
            return;
        }
        backgroundImage.DOFade(0f, FADE_DURATION, 0f, true).OnComplete(() =>
        {
            if (!IsDestroyed) SceneObject.Destroy();
        });
    }
}
