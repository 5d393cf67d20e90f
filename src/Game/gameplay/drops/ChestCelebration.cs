using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// What happens while the opened chest waits for the level-complete screen: the reward rises out of the chest
/// in gold, growing and settling, and confetti bursts from both sides of the chest in two waves, so the seconds
/// between the chest and the screen are never empty. The figure goes when the level ends: the level-complete
/// page's reward takes over, and the page's veil would only dim the figure, not hide it.
/// </summary>
public sealed class ChestCelebration : Component, IUpdatable
{
    public const float RISE_TIME = 1.4f;
    public const float SECOND_WAVE = 0.9f;

    public static readonly Color RewardColor = new(1f, 0.84f, 0.2f);

    public WorldLabel? rewardLabel;
    public List<ParticleSystem> confetti = new();
    public float riseFrom = 1.8f;
    public float riseTo = 3.6f;

    private float elapsed;
    private bool playing;
    private bool secondWave;
    private float baseFontSize;
    private Action<bool>? onLevelFinished;

    public bool IsPlaying => playing;

    public void Play(int amount)
    {
        elapsed = 0f;
        playing = true;
        secondWave = false;
        if (rewardLabel is not null)
        {
            if (baseFontSize <= 0f) baseFontSize = rewardLabel.fontSize;
            rewardLabel.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
            rewardLabel.Color = RewardColor;
            rewardLabel.Enabled = true;
            Place(0f);
        }
        onLevelFinished ??= _ => Stop();
        GameController.LevelFinished -= onLevelFinished;
        GameController.LevelFinished += onLevelFinished;
        Burst();
    }

    /// <summary>Ends the show at once (the level is cleared or the chest reused).</summary>
    public void Stop()
    {
        playing = false;
        if (rewardLabel is not null) rewardLabel.Enabled = false;
        StopListening();
    }

    protected override void OnDestroyed() => StopListening();

    private void StopListening() => GameController.LevelFinished -= onLevelFinished;

    public void Update()
    {
        if (!playing) return;
        elapsed += World.Time.DeltaTime;
        if (!secondWave && elapsed >= SECOND_WAVE)
        {
            secondWave = true;
            Burst();
        }
        Place(Mathf.Clamp01(elapsed / RISE_TIME));
    }

    private void Place(float t)
    {
        if (rewardLabel is null) return;
        // Out of the chest quickly, then it slows and swells a little past its size before settling.
        var rise = 1f - (1f - t) * (1f - t);
        rewardLabel.Transform.LocalPosition = new Vector3(0f, riseFrom + (riseTo - riseFrom) * rise, 0f);
        var pop = t < 0.7f ? 0.6f + 0.6f * (t / 0.7f) : 1.2f - 0.2f * ((t - 0.7f) / 0.3f);
        rewardLabel.fontSize = baseFontSize * pop;
    }

    private void Burst()
    {
        for (var i = 0; i < confetti.Count; i++) GameplayFeedback.PlayParticle(confetti[i]);
    }
}
