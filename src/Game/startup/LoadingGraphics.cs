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

    protected override void OnCreated()
    {
        SceneObject.DontDestroyOnLoad();
        if (canvasScaler is not null)
        {
            var display = World.Display;
            canvasScaler.MatchWidthOrHeight = (float)display.Width / display.Height > 0.5625f ? 1f : 0f;
        }
        if (loadingText is not null) loadingText.Value = "Loading..";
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
