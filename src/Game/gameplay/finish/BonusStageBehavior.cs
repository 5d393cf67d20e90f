using Engine;

namespace Corvel;

/// <summary>The root of a bonus-stage template: stripes, hand-placed obstacles, a chest and the second finish line.</summary>
public class BonusStageBehavior : Component, IClearable
{
    public SecondStageFinishBehavior? finish;
    public ChestBehavior? chest;
    public Transform? stripesParent;
    public List<Color> stripesColors = new();
    public List<Engine.Rendering.MeshRenderer> stripes = new();
    public List<ObstacleBehavior> obstacles = new();
    public FirstStageFinishBehavior? firstStageFinish;

    private readonly Action onStageStarted;
    private readonly Action onStageEnded;

    public BonusStageBehavior()
    {
        onStageStarted = OnStageStarted;
        onStageEnded = OnStageEnded;
    }

    public BonusStageData? Data { get; set; }

    public bool IsStarted { get; private set; }

    protected override void OnCreated()
    {
        obstacles.Clear();
        SceneObject.GetComponentsInChildren(obstacles, includeInactive: true);
        if (stripesColors.Count == 0) return;
        for (var i = 0; i < stripes.Count; i++) stripes[i].Material.Color = stripesColors[i % stripesColors.Count];
    }

    public virtual void Init(BonusStageData data, FirstStageFinishBehavior? firstStageFinish)
    {
        Data = data;
        this.firstStageFinish = firstStageFinish;
        IsStarted = false;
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
        if (firstStageFinish is not null) firstStageFinish.onFinishReached -= onStageStarted;
        if (finish is not null)
        {
            finish.onFinishReached -= onStageEnded;
            finish.Clear();
        }
        for (var i = 0; i < obstacles.Count; i++) obstacles[i].Clear();
    }

    protected virtual void OnStageStarted()
    {
        if (firstStageFinish is not null) firstStageFinish.onFinishReached -= onStageStarted;
        IsStarted = true;
    }

    protected virtual void OnStageEnded()
    {
        if (finish is not null) finish.onFinishReached -= onStageEnded;
    }
}
