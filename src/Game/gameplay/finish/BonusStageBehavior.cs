using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// The root of a bonus-stage template: stripes, hand-placed obstacles, a chest and the second finish line. It
/// starts behind the first finish line (the chest begins to shake), and when the squad crosses its end line it
/// stops the run, opens the chest and completes the level three seconds later.
/// </summary>
public class BonusStageBehavior : Component, IClearable
{
    public const float COMPLETION_DELAY = 3f;

    public SecondStageFinishBehavior? finish;
    public ChestBehavior? chest;
    public Transform? stripesParent;
    public List<Color> stripesColors = new();
    public List<MeshRenderer> stripes = new();
    public List<ObstacleBehavior> obstacles = new();
    public FirstStageFinishBehavior? firstStageFinish;

    private TweenCase? delayTweenCase;
    private readonly Action onStageStarted;
    private readonly Action onStageEnded;
    private readonly Action completeLevel;
    private readonly Action<bool> onLevelFinished;
    private bool listensToLevelFinish;

    public BonusStageBehavior()
    {
        onStageStarted = OnStageStarted;
        onStageEnded = OnStageEnded;
        completeLevel = CompleteLevel;
        onLevelFinished = OnLevelFinishedElsewhere;
    }

    public BonusStageData? Data { get; set; }

    public bool IsStarted { get; private set; }

    public bool IsEnded { get; private set; }

    /// <summary>True during the wait between the chest and the completion of the level.</summary>
    public bool IsCompletionPending => delayTweenCase is { IsActive: true };

    protected override void OnCreated()
    {
        obstacles.Clear();
        SceneObject.GetComponentsInChildren(obstacles, includeInactive: true);
        if (stripesColors.Count == 0) return;
        for (var i = 0; i < stripes.Count; i++) stripes[i].Material.Color = stripesColors[i % stripesColors.Count];
    }

    /// <summary>Recolours the stripes, in order, repeating the colours (none leaves them as they are).</summary>
    public void SetStripeColors(IReadOnlyList<Color> colors)
    {
        if (colors.Count == 0) return;
        stripesColors.Clear();
        for (var i = 0; i < colors.Count; i++) stripesColors.Add(colors[i]);
        for (var i = 0; i < stripes.Count; i++) stripes[i].Material.Color = stripesColors[i % stripesColors.Count];
    }

    public virtual void Init(BonusStageData data, FirstStageFinishBehavior? firstStageFinish)
    {
        Data = data;
        this.firstStageFinish = firstStageFinish;
        IsStarted = false;
        IsEnded = false;
        if (firstStageFinish is not null)
        {
            firstStageFinish.onFinishReached += onStageStarted;
            Transform.Position = firstStageFinish.Transform.Position;
        }
        if (finish is not null)
        {
            finish.onFinishReached += onStageEnded;
            finish.Init();
        }
        chest?.Init();
    }

    public virtual void Clear()
    {
        StopDelay();
        if (firstStageFinish is not null) firstStageFinish.onFinishReached -= onStageStarted;
        if (finish is not null)
        {
            finish.onFinishReached -= onStageEnded;
            finish.Clear();
        }
        for (var i = 0; i < obstacles.Count; i++)
            if (!obstacles[i].IsDestroyed) obstacles[i].Clear();
    }

    protected virtual void OnStageStarted()
    {
        if (firstStageFinish is not null) firstStageFinish.onFinishReached -= onStageStarted;
        IsStarted = true;
        chest?.ShakeChest();
    }

    protected virtual void OnStageEnded()
    {
        if (finish is not null) finish.onFinishReached -= onStageEnded;
        IsEnded = true;
        MovementManager.StopMoving();
        GameController.OnChestReached();
        chest?.OpenChest();
        StopDelay();
        // A squad that falls during the wait completes the level itself; the wait then has nothing left to do.
        GameController.LevelFinished += onLevelFinished;
        listensToLevelFinish = true;
        delayTweenCase = Tween.DelayedCall(COMPLETION_DELAY, completeLevel);
    }

    private void CompleteLevel()
    {
        delayTweenCase = null;
        StopListening();
        GameController.OnLevelComplete();
    }

    private void OnLevelFinishedElsewhere(bool won) => StopDelay();

    private void StopDelay()
    {
        delayTweenCase?.Kill();
        delayTweenCase = null;
        StopListening();
    }

    private void StopListening()
    {
        if (!listensToLevelFinish) return;
        GameController.LevelFinished -= onLevelFinished;
        listensToLevelFinish = false;
    }

    protected override void OnDestroyed()
    {
        StopDelay();
        if (firstStageFinish is not null) firstStageFinish.onFinishReached -= onStageStarted;
    }
}
