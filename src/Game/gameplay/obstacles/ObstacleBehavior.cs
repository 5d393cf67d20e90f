using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// A block on the road with hit points printed on it. Every hit lowers the number and makes it bounce and flash;
/// at zero it breaks apart, raises <see cref="OnObstacleDestroyed"/> (which releases a booster standing on it),
/// and may drop money or heal items. A squad character that runs into it pays with health.
/// </summary>
public class ObstacleBehavior : OppositeMover, ITargetable, ICharacterObstacle, ILevelInitable, IClearable
{
    public const string ROLLING_SPEED = "Rolling Speed";
    public const string REVERSABLE_BOUNCE = "Reversable Bounce";
    public const float HIT_ANIMATION_TIME = 0.15f;
    public const float HIT_SCALE = 1.1f;
    public const float DESTROYED_VOLUME = 0.4f;
    public const float ROLLING_SPEED_DIVIDER = 5f;
    public const string LABEL_PREFIX = "";
    public const string LABEL_FORMAT = "0";

    /// <summary>The label texts of hit points up to this are made when an obstacle is laid; higher ones when first shown.</summary>
    public const int WARM_LABEL_LIMIT = 2000;

    /// <summary>How fast the rolling animation speed follows its wanted value, per second.</summary>
    public const float ROLLING_ACCELERATION = 8f;

    public static readonly int RollingSpeedHash = Animator.StringToHash(ROLLING_SPEED);

    private static readonly Color FlashColor = new(1f, 0f, 0f, 1f);
    private static readonly Color NoEmission = new(0f, 0f, 0f, 0f);

    public string hitParticleName = "";
    public float autoPickUpDelay = 0.5f;
    public WorldLabel? healthText;
    public ParticleSystem? destructionParticle;
    public Collider? obstacleCollider;
    public Transform? visuals;
    public Animator? animator;
    public MeshRenderer? meshRenderer;
    public DropFallingStyle dropFallingStyle = DropFallingStyle.Default;

    /// <summary>Every renderer of the body; all of them flash together.</summary>
    public List<MeshRenderer> flashRenderers = new();

    protected float rotationSpeed;
    protected float desiredRotationSpeed;
    private TweenCase? bounceCase;
    private TweenCase? overlayCase;
    private TweenCase? particleCase;
    private TweenCase? autoPickCase;
    // The items of the last break: their flights stop with a level tear-down, and the breaker collects them.
    private readonly List<IDropableItem> thrownItems = new();
    private CharacterBehavior? breaker;

    // An obstacle is hit, breaks and is laid again many times: its cases are made once and replayed.
    private TweenCase? bounce;
    private TweenCase? flash;
    private TweenCase? effectWait;
    private TweenCase? autoPickDelay;
    private Action? autoPickAll;

    // What each item dropped by this object carries: made when the object is laid and shared by its items, made
    // again only when the record's drop has changed since.
    private DropData? dropData;
    private Action<Color>? setEmission;
    private Action? clearEmission;
    private Action? resetScale;
    private Action? effectFinished;

    /// <summary>Raised when any obstacle breaks; a listener reacts only to the obstacle it cares about.</summary>
    public static event ObstacleCallback? OnObstacleDestroyed;

    public ObstacleLevelData? LevelData { get; private set; }

    public float Health { get; protected set; }

    public int MaxHealth => LevelData?.health ?? 0;

    public float BoosterHeight => LevelData?.boosterHeight ?? 0f;

    public DropableItemType DropType => LevelData?.dropType ?? DropableItemType.None;

    public float DropItemValue => LevelData?.dropItemValue ?? 0f;

    /// <summary>True from <see cref="Init"/> until <see cref="Clear()"/>.</summary>
    public bool IsInited { get; private set; }

    /// <summary>True once the obstacle has broken (until it is initialised again).</summary>
    public bool IsBroken => LevelData is not null && Health <= 0f;

    public float RotationSpeed => rotationSpeed;

    public float DesiredRotationSpeed => desiredRotationSpeed;

    protected override void OnCreated()
    {
        obstacleCollider ??= GetComponent<Collider>();
        animator ??= GetComponent<Animator>();
        if (visuals is not null && flashRenderers.Count == 0) visuals.SceneObject.GetComponentsInChildren(flashRenderers, includeInactive: true);
        meshRenderer ??= flashRenderers.Count > 0 ? flashRenderers[0] : null;
        if (meshRenderer is not null && !flashRenderers.Contains(meshRenderer)) flashRenderers.Add(meshRenderer);
        setEmission = SetEmission;
        clearEmission = ClearEmission;
        resetScale = ResetScale;
        effectFinished = OnEffectFinished;
        autoPickAll = AutoPickAll;
        bounce = NewBounce();
        flash = NewFlash();
        effectWait = NewEffectWait();
        autoPickDelay = new TweenCaseDefault().OnComplete(autoPickAll);
    }

    private TweenCase? NewBounce() => visuals is null ? null
        : new TweenCaseScale(visuals, new Vector3(HIT_SCALE)).SetCustomEasing(Ease.GetCustomEasingFunction(REVERSABLE_BOUNCE)).OnComplete(resetScale!);

    private TweenCase NewFlash() =>
        new TweenCaseColor(NoEmission, FlashColor, setEmission!).SetCustomEasing(Ease.GetCustomEasingFunction(REVERSABLE_BOUNCE)).OnComplete(clearEmission!);

    private TweenCase? NewEffectWait() => destructionParticle is null ? null : new TweenCaseParticleWaitForEnd(destructionParticle).OnComplete(effectFinished!);

    public virtual void Init(AbstractLevelData data)
    {
        LevelData = data as ObstacleLevelData;
        if (LevelData is null)
        {
            World.Log.Error("You are trying to init Obstaclebehavior with the wrong data!");
            return;
        }
        Transform.Position = LevelData.position;
        dropData = LevelData.dropType == DropableItemType.None ? null : DropData.From(LevelData);
        Health = LevelData.health;
        IsInited = true;
        if (visuals is not null)
        {
            visuals.SceneObject.SetActive(true);
            visuals.LocalScale = Vector3.One;
        }
        ClearEmission();
        NumberTextCache.WarmWholeNumbers(LABEL_PREFIX, Math.Min(LevelData.health, WARM_LABEL_LIMIT), LABEL_FORMAT);
        UpdateLabel();
        if (obstacleCollider is not null) obstacleCollider.Enabled = true;
        RegisterMovement();
        rotationSpeed = 0f;
        desiredRotationSpeed = 0f;
        animator?.SetFloat(RollingSpeedHash, 0f);
        // The parts a model builder hands over after creation are there now: the cases are made while laid.
        bounce ??= NewBounce();
        flash ??= NewFlash();
        effectWait ??= NewEffectWait();
        thrownItems.EnsureCapacity(LevelData.dropItemsCount);
    }

    public override void SetMoveSpeed(bool isMoving, float moveSpeed)
    {
        base.SetMoveSpeed(isMoving, moveSpeed);
        desiredRotationSpeed = isMoving ? moveSpeed / ROLLING_SPEED_DIVIDER : 0f;
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        var target = GameController.IsGameplayActive ? desiredRotationSpeed : 0f;
        if (rotationSpeed == target) return;
        var step = ROLLING_ACCELERATION * World.Time.DeltaTime;
        rotationSpeed = MathF.Abs(target - rotationSpeed) <= step ? target : rotationSpeed + MathF.Sign(target - rotationSpeed) * step;
        animator?.SetFloat(RollingSpeedHash, rotationSpeed);
    }

    /// <summary>The damage a character takes when it runs into the obstacle: the hit points left.</summary>
    public float GetDamage() => Health;

    public void GetHit(float damage, Vector3 hitPoint, float gunModifier) => Hit(damage, hitPoint, null);

    /// <summary>Breaks at once because <paramref name="character"/> ran through it; that character collects the drops.</summary>
    public void Destroy(CharacterBehavior character) => Hit(Health + 1f, Transform.Position, character);

    private void Hit(float damage, Vector3 hitPoint, CharacterBehavior? character)
    {
        if (LevelData is null || Health <= 0f) return;
        Health -= damage;
        GameplayFeedback.PlaySound("objectHit");
        if (Health > 0f)
        {
            PlayBounce();
            PlayFlash();
            if (!string.IsNullOrEmpty(hitParticleName)) GameplayFeedback.PlayParticle(hitParticleName, hitPoint);
            UpdateLabel();
            return;
        }
        Break(character);
    }

    private void PlayBounce()
    {
        if (visuals is null || bounceCase is { IsActive: true }) return;
        if (!bounce.IsReplayable()) bounce = NewBounce();
        bounceCase = bounce?.SetDuration(HIT_ANIMATION_TIME).Restart();
    }

    private void PlayFlash()
    {
        if (flashRenderers.Count == 0 || overlayCase is { IsActive: true }) return;
        if (!flash.IsReplayable()) flash = NewFlash();
        overlayCase = flash.SetDuration(HIT_ANIMATION_TIME).Restart();
    }

    private void Break(CharacterBehavior? character)
    {
        UpdateLabel();
        if (obstacleCollider is not null) obstacleCollider.Enabled = false;
        RaiseObstacleDestroyed();

        if (destructionParticle is not null && !destructionParticle.IsDestroyed)
        {
            visuals?.SceneObject.SetActive(false);
            healthText?.SceneObject.SetActive(false);
            GameplayFeedback.PlayParticle(destructionParticle);
            if (!effectWait.IsReplayable()) effectWait = NewEffectWait();
            particleCase = effectWait?.Restart();
        }
        else
        {
            Clear(stopDrops: false);
        }

        GameplayFeedback.PlaySound("obstcleDestroyed", DESTROYED_VOLUME);
        GameplayFeedback.PlayLightHaptic();

        var record = LevelData;
        if (record is null || record.dropType == DropableItemType.None) return;
        var at = Transform.Position;
        thrownItems.Clear();
        var data = dropData = DropData.From(record, dropData);
        for (var i = 0; i < record.dropItemsCount; i++)
        {
            var item = Corvel.Drop.DropItem(data, at, Vector3.Zero, dropFallingStyle, -1f, false);
            if (item is not null) thrownItems.Add(item);
        }
        if (character is null) return;
        breaker = character;
        if (autoPickUpDelay <= 0f)
        {
            AutoPickAll();
            return;
        }
        if (!autoPickDelay.IsReplayable()) autoPickDelay = new TweenCaseDefault().OnComplete(autoPickAll!);
        autoPickCase = autoPickDelay.SetDuration(autoPickUpDelay).Restart();
    }

    private void AutoPickAll()
    {
        autoPickCase = null;
        var character = breaker;
        breaker = null;
        if (character is null) return;
        for (var i = 0; i < thrownItems.Count; i++) AutoPick(thrownItems[i], character);
    }

    /// <summary>Tells every listener, and the squad's detector, that this obstacle broke.</summary>
    protected void RaiseObstacleDestroyed()
    {
        var handlers = OnObstacleDestroyed;
        if (handlers is not null)
        {
            foreach (var d in Delegate.EnumerateInvocationList(handlers))
            {
                try { d(this); }
                catch (Exception e) { World.Log.Exception(e); }
            }
        }
        LevelTargetEvents.RaiseDestroyed(this);
    }

    // The character that broke the obstacle may have fallen meanwhile; then the squad's front soldier collects.
    private static void AutoPick(IDropableItem item, CharacterBehavior character)
    {
        if (item.IsPicked || !item.Object.ActiveInHierarchy) return;
        var collector = character is { IsDestroyed: false, IsDead: false } ? character : PlayerBehavior.Instance?.GetFirstCharacter();
        if (collector is null) return;
        item.Pick(collector, true);
    }

    private void OnEffectFinished()
    {
        particleCase = null;
        Clear(stopDrops: false);
    }

    public void UpdateLabel()
    {
        if (healthText is null) return;
        var shown = Health <= 0f ? 0.0 : Math.Ceiling(Health);
        healthText.Text = NumberTextCache.Get(LABEL_PREFIX, shown, LABEL_FORMAT);
    }

    public virtual void Clear() => Clear(stopDrops: true);

    /// <summary>Back to the pool; <paramref name="stopDrops"/> also stops the drops' flights and automatic picks (a level tear-down).</summary>
    protected void Clear(bool stopDrops)
    {
        IsInited = false;
        overlayCase?.Kill();
        overlayCase = null;
        bounceCase?.Kill();
        bounceCase = null;
        if (stopDrops)
        {
            for (var i = 0; i < thrownItems.Count; i++) thrownItems[i].StopFlight();
            autoPickCase?.Kill();
            autoPickCase = null;
            breaker = null;
            thrownItems.Clear();
        }
        ClearEmission();
        if (visuals is not null)
        {
            visuals.LocalScale = Vector3.One;
            visuals.SceneObject.SetActive(true);
        }
        healthText?.SceneObject.SetActive(true);
        particleCase?.Kill();
        particleCase = null;
        if (destructionParticle is { IsDestroyed: false })
        {
            destructionParticle.Stop(ParticleStopBehavior.StopEmittingAndClear);
            destructionParticle.Clear();
        }
        if (!SceneObject.IsDestroyed) SceneObject.SetActive(false);
        RemoveMover();
    }

    private void ResetScale()
    {
        if (visuals is not null) visuals.LocalScale = Vector3.One;
    }

    private void ClearEmission() => SetEmission(NoEmission);

    private void SetEmission(Color color)
    {
        for (var i = 0; i < flashRenderers.Count; i++)
            if (!flashRenderers[i].IsDestroyed) flashRenderers[i].Material.SetColor(Material.EmissionColorId, color);
    }

    protected override void OnDestroyed()
    {
        overlayCase?.Kill();
        bounceCase?.Kill();
        particleCase?.Kill();
        autoPickCase?.Kill();
        autoPickCase = null;
        thrownItems.Clear();
        RemoveMover();
    }

    /// <summary>Forgets every listener of the shared destroyed event (cold restart, tests).</summary>
    public static void UnloadStatic() => OnObstacleDestroyed = null;

    /// <summary>Whether <paramref name="handler"/> is among the listeners of <see cref="OnObstacleDestroyed"/>.</summary>
    public static bool IsListening(ObstacleCallback handler)
    {
        if (OnObstacleDestroyed is not { } handlers) return false;
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            if (d == handler) return true;
        }
        return false;
    }
}
