using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// An armed soldier on the road facing the squad. It shoots backwards at the squad while it stands inside the
/// squad's target detector, takes damage from bullets and from characters that run into it, shows merged
/// damage numbers, and dies with a fall backwards, a scream and its drops.
/// </summary>
public class EnemyBehavior : OppositeMover, ICharacterEnemy, ILevelInitable, IClearable, IWeaponPlacementReceiver, ITriggerReceiver
{
    public const string NO_GUN = "none";
    public const string MOVEMENT_SPEED = "Movement Speed";
    public const string DAMAGE_TEXT_KIND = "Damage";
    public const float DAMAGE_TEXT_MERGE_TIME = 0.3f;
    public const string DAMAGE_TEXT_PREFIX = "-";
    public const string DAMAGE_TEXT_FORMAT = "0.#";
    public const float DEATH_FALL_DISTANCE = 3f;
    public const float DEATH_FALL_TIME = 2f;

    public static readonly int MovementSpeedHash = Animator.StringToHash(MOVEMENT_SPEED);
    public static readonly Vector3 DamageTextOffset = new(0f, 2f, 0f);

    // Colours and floats a soldier's material holds once it shows the death look (base, emission, two ramp colours; rim).
    private const int DEATH_LOOK_COLORS = 8;
    private const int DEATH_LOOK_FLOATS = 4;

    private static readonly Color DamageTextColor = new(1f, 0f, 0f, 1f);
    private static readonly Color DeathRampColor = new(0.5f, 0.5f, 0.5f, 1f);

    public Animator? animator;
    public CharacterGraphicsBehavior? characterGraphicsBehavior;
    public Collider? enemyCollider;
    public Transform? gunHolder;
    public EnemyAnimationCallbackHandler? enemyAnimationCallbackHandler;
    public ParticleSystem? hitParticle;
    public MeshRenderer? enemyRenderer;
    public List<WeaponPlacementData> weaponPlacementData = new();

    protected float Damage;
    protected GunBehavior? gunBehavior;
    private Transform? gunHomeParent;
    private Routine? shootingRoutine;
    private EnemyShootingLoop? shootingLoop;
    private TweenCase? disablingCase;
    // Made once and replayed by every fall of this pooled enemy.
    private TweenCase? deathFall;
    private Action<float>? fallStep;
    private Vector3 fallFrom;
    private Vector3 fallTo;
    private Component? floatingText;
    private float lastTimeFloatingText;
    private float flyingDamage;
    private bool isDying;
    private HealthBehavior? health;
    private Action? clearAction;
    private readonly List<StatModifier> rangeModifiers = new(1);

    // What each item dropped by this object carries: made when the object is laid and shared by its items, made
    // again only when the record's drop has changed since.
    private DropData? dropData;

    // Which of the body's materials had a shading ramp before the soldier first fell.
    private bool[]? hadRamp;

    public EnemyLevelData? LevelData { get; private set; }

    /// <summary>The enemy's health component.</summary>
    public HealthBehavior Health => health ??= GetComponent<HealthBehavior>() ?? AddComponent<HealthBehavior>();

    /// <summary>The damage of one of its shots.</summary>
    public float ShotDamage => Damage;

    public GunBehavior? GunBehavior => gunBehavior;

    /// <summary>True from <see cref="Init"/> until <see cref="Clear"/>.</summary>
    public bool IsInited { get; private set; }

    public bool IsShooting => shootingRoutine is { IsRunning: true };

    public bool IsDying => isDying;

    /// <summary>The damage text shown last, while it still shows.</summary>
    public Component? FloatingText => GameplayFeedback.IsShowing(floatingText) ? floatingText : null;

    public float FlyingDamage => flyingDamage;

    public List<WeaponPlacementData> WeaponPlacementData => weaponPlacementData;

    public Transform GunHolder => gunHolder ?? Transform;

    protected override void OnCreated()
    {
        health ??= GetComponent<HealthBehavior>() ?? AddComponent<HealthBehavior>();
        enemyCollider ??= GetComponent<Collider>();
        characterGraphicsBehavior ??= GetComponent<CharacterGraphicsBehavior>();
        animator ??= characterGraphicsBehavior?.animator ?? GetComponent<Animator>();
        enemyAnimationCallbackHandler ??= GetComponent<EnemyAnimationCallbackHandler>();
        clearAction = Clear;
        fallStep = OnFallStep;
        deathFall = NewDeathFall();
        shootingLoop = new EnemyShootingLoop(this);
        shootingRoutine = World.Routines.Prepare(this, shootingLoop);
    }

    public virtual void Init(AbstractLevelData data)
    {
        if (data is not EnemyLevelData record)
        {
            LevelData = null;
            World.Log.Error("You are trying to init EnemyBehavior with the wrong data!");
            return;
        }
        LevelData = record;
        dropData = record.dropType == DropableItemType.None ? null : DropData.From(record);
        Health.ShowOnChange = true;
        Health.HideOnFull = true;
        Health.Initialise(record.health);
        Damage = record.damage;
        Transform.Position = record.position;
        Transform.Rotation = Mathf.Euler(0f, 180f, 0f);
        RegisterMovement();
        LoadGun(record.gunId);
        StopShooting();
        enemyAnimationCallbackHandler?.Init(this);
        disablingCase?.Kill();
        disablingCase = null;
        isDying = false;
        floatingText = null;
        flyingDamage = 0f;
        characterGraphicsBehavior?.Init();
        PrepareLook();
        if (!damageTextsWarm)
        {
            NumberTextCache.WarmTenths(DAMAGE_TEXT_PREFIX, WARM_DAMAGE_TENTHS, DAMAGE_TEXT_FORMAT);
            damageTextsWarm = true;
        }
        if (enemyCollider is not null) enemyCollider.Enabled = true;
        IsInited = true;
    }

    private void LoadGun(string gunId)
    {
        ReturnGun();
        if (gunId == NO_GUN || string.IsNullOrEmpty(gunId))
        {
            characterGraphicsBehavior?.SetShootingPose(null);
            return;
        }
        var gun = LevelController.SkinsManager?.GetGun(gunId);
        if (gun is null)
        {
            characterGraphicsBehavior?.SetShootingPose(null);
            return;
        }
        gunHomeParent = gun.Transform.Parent;
        gun.Transform.SetParent(GunHolder, worldPositionStays: false);
        Corvel.WeaponPlacementData.PlaceWeapon(weaponPlacementData, gun.GunData?.id ?? gunId, gun.Transform);
        gunBehavior = gun;
        // A pooled gun keeps the range its last holder gave it; an enemy's shots reach as far as the squad's base range.
        rangeModifiers.Clear();
        rangeModifiers.Add(StatModifier.Plus(PlayerBehavior.Instance?.playerStats.bullerRange ?? new PlayerStats().bullerRange));
        gun.RecalculateBulletRange(rangeModifiers, PlayerBehavior.Instance?.playerStats.minRange ?? 0.1f);
        characterGraphicsBehavior?.SetShootingPose(gun.GunData);
    }

    private void ReturnGun()
    {
        if (gunBehavior is null) return;
        var gun = gunBehavior;
        gunBehavior = null;
        if (gun.IsDestroyed) return;
        gun.Transform.SetParent(gunHomeParent is { SceneObject.IsDestroyed: false } ? gunHomeParent : null, worldPositionStays: false);
        gun.SceneObject.SetActive(false);
    }

    public override void SetMoveSpeed(bool isMoving, float moveSpeed)
    {
        base.SetMoveSpeed(isMoving, moveSpeed);
        animator?.SetFloat(MovementSpeedHash, isMoving ? 1f : 0f);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<TargetDetector>() is null) return;
        if (gunBehavior is null || isDying || IsShooting || !SceneObject.ActiveInHierarchy) return;
        shootingLoop ??= new EnemyShootingLoop(this);
        shootingLoop.Reset();
        shootingRoutine = RestartRoutine(shootingRoutine, shootingLoop);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.GetComponent<TargetDetector>() is not null) StopShooting();
    }

    // One step of the shooting routine: the impact pose and a shot while the level is played.
    internal void ShootVolley()
    {
        if (!GameController.IsGameplayActive) return;
        animator?.SetTrigger(CharacterGraphicsBehavior.ImpactHash);
        Shoot();
    }

    /// <summary>Fires one enemy shot of <see cref="ShotDamage"/>, if a gun is mounted.</summary>
    public void Shoot() => gunBehavior?.Shoot(Damage, isPlayerShooting: false);

    // The stopped routine is kept: the next start runs in it again.
    public void StopShooting() => shootingRoutine?.Stop();

    public void GetHit(float damage, Vector3 hitPoint, float gunModifier)
    {
        if (LevelData is null || isDying) return;
        Health.Subtract(damage);
        GameplayFeedback.PlayParticle(hitParticle);
        if (Health.CurrentHealth <= 0f)
        {
            Die();
            return;
        }
        characterGraphicsBehavior?.PlayRedFlash();
        ShowDamage(damage);
        animator?.SetTrigger(CharacterGraphicsBehavior.ImpactHash);
    }

    private void ShowDamage(float damage)
    {
        var now = World.Time.Time;
        var text = floatingText;
        if (GameplayFeedback.IsShowing(text) && now - lastTimeFloatingText < DAMAGE_TEXT_MERGE_TIME)
        {
            flyingDamage += damage;
            GameplayFeedback.SetFloatingText(text, DamageText(flyingDamage));
        }
        else
        {
            flyingDamage = damage;
            floatingText = GameplayFeedback.SpawnFloatingText(World, DAMAGE_TEXT_KIND, Transform.Position + DamageTextOffset, DamageText(flyingDamage), 1f, DamageTextColor);
        }
        lastTimeFloatingText = now;
    }

    /// <summary>Damage numbers up to this many tenths have their texts made before the first level is played.</summary>
    public const int WARM_DAMAGE_TENTHS = 2000;

    private static bool damageTextsWarm;

    /// <summary>
    /// Makes the damage texts an enemy of <paramref name="health"/> can show: the damage it shows, merged or not, stays
    /// below its health (the hit that fells it shows none).
    /// </summary>
    public static void WarmDamageTexts(float health)
    {
        if (!(health > 0f)) return;
        var tenths = (int)Math.Min(MathF.Ceiling(health * 10f), NumberTextCache.CAPACITY / 2);
        if (tenths > WARM_DAMAGE_TENTHS) NumberTextCache.WarmTenths(DAMAGE_TEXT_PREFIX, tenths, DAMAGE_TEXT_FORMAT);
    }

    /// <summary>"-" and the damage rounded to one decimal (half to even), without trailing zeros.</summary>
    public static string DamageText(float damage)
    {
        var rounded = MathF.Round(damage * 10f, MidpointRounding.ToEven) / 10f;
        return NumberTextCache.Get(DAMAGE_TEXT_PREFIX, rounded, DAMAGE_TEXT_FORMAT);
    }

    public void Die()
    {
        if (isDying) return;
        isDying = true;
        var record = LevelData;
        if (record is not null && record.dropType != DropableItemType.None)
        {
            var at = Transform.Position;
            var data = dropData = DropData.From(record, dropData);
            for (var i = 0; i < record.dropItemsCount; i++)
                Corvel.Drop.DropItem(data, at, Vector3.Zero, DropFallingStyle.Default, -1f, false);
        }
        RemoveMover();
        StopShooting();
        characterGraphicsBehavior?.PlayDying();
        ShowDeathLook();
        fallFrom = Transform.Position;
        fallTo = fallFrom + new Vector3(0f, 0f, DEATH_FALL_DISTANCE);
        if (!deathFall.IsReplayable()) deathFall = NewDeathFall();
        disablingCase = deathFall.SetDuration(DEATH_FALL_TIME).Restart();
        if (enemyCollider is not null) enemyCollider.Enabled = false;
        GameplayFeedback.PlayScream(World);
        GameplayFeedback.PlayLightHaptic();
    }

    private TweenCase NewDeathFall() => new TweenCaseFloat(0f, 1f, fallStep!).SetEasing(Ease.Type.QuintOut).OnComplete(clearAction!);

    private void OnFallStep(float t)
    {
        if (!SceneObject.IsDestroyed) Transform.Position = Vector3.Lerp(fallFrom, fallTo, t);
    }

    // The death look gives ramp colours even to materials that had none: a soldier laid again gets its own look
    // back, and room for those colours is made now, while the level is laid, so that falling allocates nothing.
    private void PrepareLook()
    {
        var renderers = characterGraphicsBehavior?.characterRenderer;
        if (renderers is null) return;
        var first = hadRamp is null || hadRamp.Length != renderers.Count;
        if (first) hadRamp = new bool[renderers.Count];
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsDestroyed) continue;
            var m = renderers[i].Material;
            if (first) hadRamp![i] = m.HasColor(CharacterGraphicsBehavior.RampMinId) && m.HasColor(CharacterGraphicsBehavior.RampMaxId);
            else if (!hadRamp![i])
            {
                m.RemoveColor(CharacterGraphicsBehavior.RampMinId);
                m.RemoveColor(CharacterGraphicsBehavior.RampMaxId);
            }
            m.EnsureCapacity(DEATH_LOOK_COLORS, DEATH_LOOK_FLOATS);
        }
    }

    // The grey look of a fallen soldier: both ramp colours grey and the rim light off.
    internal void ShowDeathLook()
    {
        var renderers = characterGraphicsBehavior?.characterRenderer;
        if (renderers is null) return;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsDestroyed) continue;
            var m = renderers[i].Material;
            m.SetColor(CharacterGraphicsBehavior.RampMinId, DeathRampColor);
            m.SetColor(CharacterGraphicsBehavior.RampMaxId, DeathRampColor);
            m.SetFloat(CharacterGraphicsBehavior.RimOnId, 0f);
            m.DisableKeyword(CharacterGraphicsBehavior.RIM_ON_KEYWORD);
        }
    }

    public virtual void Clear()
    {
        RemoveMover();
        StopShooting();
        disablingCase?.Kill();
        disablingCase = null;
        IsInited = false;
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.SetActive(false);
            ReturnGun();
        }
        if (enemyCollider is not null) enemyCollider.Enabled = true;
    }

    protected override void OnDestroyed()
    {
        disablingCase?.Kill();
        RemoveMover();
    }

    public void TransferWeaponData(IWeaponPlacementReceiver target) => WeaponPlacementOperations.Transfer(weaponPlacementData, target);

    public void SetWeaponData(string weaponId, Transform weapon) => WeaponPlacementOperations.Set(weaponPlacementData, weaponId, weapon);

    public bool HasWeaponDataChanged(string weaponId, Transform weapon) => WeaponPlacementOperations.HasChanged(weaponPlacementData, weaponId, weapon);

    public List<WeaponPlacementData> CloneWeaponPlacementData() => WeaponPlacementOperations.Clone(weaponPlacementData);
}
