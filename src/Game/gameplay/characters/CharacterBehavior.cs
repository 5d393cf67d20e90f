/*
 * Runs one soldier from joining a squad to its death or return to the pool. Init ties it to a
 * squad and a slot, LoadGun mounts its weapon, and Update then drives both the shot timer and the
 * blend between formation slots, while UpdatePosition turns that blend into a world position.
 * Damage from collisions and loss through modifiers both end in Die, which tells the squad and
 * then calls Clear. A pooled soldier must pass through ResetForReuse before Init, because Init
 * does not reset immortality, rotation or scale.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// One soldier of the squad: carries a gun and fires it on its own timer, has its own health, follows its
/// formation slot with the squad's lateral shift and collides with enemies, obstacles and the first finish.
/// Soldiers handed out by the catalogue come from its pools: clearing one sends it back there, and
/// <see cref="ResetForReuse"/> readies it for its next use.
/// </summary>
public class CharacterBehavior : Component, IUpdatable, IWeaponPlacementReceiver, ITriggerReceiver
{
    public const float FORMATION_CHANGE_DURATION = 0.5f;

    public HealthBehavior? healthBehavior;
    public Collider? characterCollider;
    public ParticleSystem? hitParticle;
    public ParticleSystem? moneyPickupParticle;
    public Transform? gunHolder;
    public List<WeaponPlacementData> weaponPlacementData = new();

    protected Transform? formationPosition;
    /// <summary>
    /// The slot being left, set only while a formation change runs.
    /// </summary>
    protected Transform? oldFormationPosition;
    /// <summary>
    /// Eased progress of the formation change from 0 to 1, written by Update and read by
    /// UpdatePosition.
    /// </summary>
    protected float formationT;
    protected bool isFormationPositionChanging;

    protected bool isDead;
    private bool isShooting;
    private long firstShotFrame;
    private float nextShotTime;
    private long formationStartFrame;
    private float formationElapsed;
    /// <summary>
    /// The parent the mounted gun had before, to which ReturnGun gives it back.
    /// </summary>
    private Transform? gunHomeParent;

    public CharacterData? Data { get; set; }

    public PlayerBehavior? Player { get; private set; }

    public GunBehavior? GunBehavior { get; private set; }

    public float Damage { get; private set; }

    public float FireRate { get; private set; }

    public bool IsImmortal { get; private set; }

    public bool IsShooting => isShooting;

    /// <summary>Whether clearing this soldier returns it to the catalogue's pool (rather than destroying it).</summary>
    public bool ReturnsToPool { get; set; }

    public bool IsFormationPositionChanging => isFormationPositionChanging;

    public Transform? FormationPosition => formationPosition;

    public Transform GunHolder => gunHolder ?? Transform;

    public List<WeaponPlacementData> WeaponPlacementData => weaponPlacementData;

    public HealthBehavior? Health => healthBehavior;

    protected override void OnCreated()
    {
        healthBehavior ??= GetComponent<HealthBehavior>();
        characterCollider ??= GetComponent<Collider>();
        if (healthBehavior is not null)
        {
            healthBehavior.ShowOnChange = true;
            healthBehavior.HideOnFull = true;
        }
        // Off until Init puts the soldier in a squad, so that one on display sets off no
        // collisions.
        if (characterCollider is not null) characterCollider.Enabled = false;
    }

    public virtual void Init(PlayerBehavior squad, Transform slot, float maxHealth)
    {
        Player = squad;
        isDead = false;
        formationPosition = slot;
        Transform.Position = slot.Position;
        if (healthBehavior is not null)
        {
            healthBehavior.Initialise(maxHealth);
            healthBehavior.Restore();
        }
        if (characterCollider is not null) characterCollider.Enabled = true;
    }

    public virtual void LoadGun()
    {
        // A locked gun wins over the squad's choice. With no gun id or no skins manager the method
        // returns and leaves the present gun as it is.
        var gunId = Data is { isGunLocked: true } ? Data.lockedGunId : (Player ?? PlayerBehavior.Instance)?.GunId;
        var skins = LevelController.SkinsManager;
        if (gunId is null || skins is null) return;
        var gun = skins.GetGun(gunId);
        if (gun is not null) MountGun(gun);
    }

    /// <summary>Mounts a gun handed out by the catalogue under the gun holder, at its placement for this character.</summary>
    public virtual void MountGun(GunBehavior gun)
    {
        // A different gun must go back first, because gunHomeParent holds one parent only and is
        // overwritten next.
        if (GunBehavior is not null && GunBehavior != gun) ReturnGun();
        gunHomeParent = gun.Transform.Parent;
        gun.Transform.SetParent(GunHolder, worldPositionStays: false);
        Corvel.WeaponPlacementData.PlaceWeapon(weaponPlacementData, gun.GunData?.id ?? "", gun.Transform);
        GunBehavior = gun;
        // Holds until the squad recalculates the stats below; a soldier without a squad keeps this
        // value.
        FireRate = gun.GunData?.fireRateMultiplier ?? 1f;
        OnGunMounted();
        Player?.RecalculateStatsForCharacter(this);
    }

    protected virtual void OnGunMounted() { }

    public void ReinitGun()
    {
        ReturnGun();
        LoadGun();
    }

    private void ReturnGun()
    {
        if (GunBehavior is null) return;
        var gun = GunBehavior;
        // Cleared before the destroyed test, so a gun destroyed elsewhere is simply forgotten.
        GunBehavior = null;
        if (gun.IsDestroyed) return;
        gun.Transform.SetParent(gunHomeParent, worldPositionStays: false);
        gun.SceneObject.SetActive(false);
    }

    public void RecalculateDamage(List<StatModifier> modifiers, float min)
    {
        // The fold starts from 0 and the gun scales its result, or 1 does when there is no gun. A
        // fold of 10 with a multiplier of 1.5 gives 15, and a result below min is raised to min.
        var value = StatModifier.Fold(0f, modifiers) * (GunBehavior?.GunData?.damageMultiplier ?? 1f);
        Damage = MaxOrMin(value, min);
    }

    public void RecalculateFireRate(List<StatModifier> modifiers, float min)
    {
        var value = StatModifier.Fold(0f, modifiers) * (GunBehavior?.GunData?.fireRateMultiplier ?? 1f);
        var old = FireRate;
        FireRate = MaxOrMin(value, min);
        // Restarting drops the wait computed from the old rate. At 0.5 shots a second up to 2 s
        // could remain, whereas now the next shot may go in the next frame.
        if (FireRate != old && IsShooting)
        {
            StopShooting();
            StartShooting();
        }
    }

    public void RecalculateBulletRange(List<StatModifier> modifiers, float min) => GunBehavior?.RecalculateBulletRange(modifiers, min);

    // A fold that went non-finite (for instance an infinite multiplier) falls back to the minimum.
    private static float MaxOrMin(float value, float min) => float.IsFinite(value) ? Math.Max(value, min) : min;

    /// <summary>Starts firing: the first shot goes in the next frame, then one every 1 / <see cref="FireRate"/> seconds.</summary>
    public void StartShooting()
    {
        // A repeated call changes nothing, so it cannot reset the timer and win an early shot.
        if (isShooting || !SceneObject.ActiveInHierarchy) return;
        isShooting = true;
        firstShotFrame = World.Time.FrameCount + 1;
        // Lies before any time, so only firstShotFrame holds back the first shot.
        nextShotTime = float.NegativeInfinity;
    }

    public void StopShooting() => isShooting = false;

    // The shooting and formation timers run here rather than in routines, so starting and stopping them, which
    // happens whenever targets come and go, allocates nothing.
    public void Update()
    {
        var frame = World.Time.FrameCount;
        // The frame that began the change is skipped, so its delta time does not count towards the
        // blend.
        if (isFormationPositionChanging && frame > formationStartFrame) StepFormationChange();
        if (!isShooting || frame < firstShotFrame) return;
        var now = World.Time.Time;
        if (now < nextShotTime) return;
        // Outside active gameplay the shot is dropped but the timer below still moves on, so no
        // shots pile up.
        if (GameController.IsGameplayActive)
        {
            PlayShootingAnimation();
            GunBehavior?.Shoot(Damage, isPlayerShooting: true);
            GameplayFeedback.PlayShot();
        }
        // Counted from now and not from the missed due time, so a slow frame is not made up with
        // extra shots. A rate of 4 gives a gap of 0.25 s.
        nextShotTime = now + 1f / FireRate;
    }

    protected override void OnDisabled()
    {
        isShooting = false;
        // Update does not run while disabled, so the change ends here and the next UpdatePosition
        // uses the new slot alone.
        if (isFormationPositionChanging) FinishFormationChange();
    }

    public void ChangeFormationPosition(Transform slot)
    {
        // The former target becomes the start of the blend, so it must be saved before it is
        // overwritten.
        oldFormationPosition = formationPosition;
        formationPosition = slot;
        isFormationPositionChanging = true;
        formationT = 0f;
        formationElapsed = 0f;
        formationStartFrame = World.Time.FrameCount;
        if (!SceneObject.ActiveInHierarchy) FinishFormationChange();
    }

    private void StepFormationChange()
    {
        formationElapsed += World.Time.DeltaTime;
        var t = Math.Clamp(formationElapsed / FORMATION_CHANGE_DURATION, 0f, 1f);
        // A quarter of the way through the time this gives about 0.15, and halfway exactly 0.5.
        formationT = -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f; // sine in-out
        if (formationElapsed >= FORMATION_CHANGE_DURATION) FinishFormationChange();
    }

    private void FinishFormationChange()
    {
        isFormationPositionChanging = false;
        oldFormationPosition = null;
        // Resetting to 0 does not throw the soldier back, because UpdatePosition ignores this
        // value once the changing flag is off.
        formationT = 0f;
    }

    public void UpdatePosition(Vector3 shift)
    {
        if (formationPosition is null) return;
        if (isFormationPositionChanging && oldFormationPosition is not null && !oldFormationPosition.SceneObject.IsDestroyed)
        {
            // Both slots are read at each call, so the blend follows them if they move. Between x
            // = 0 and x = 2 at 0.5, with a shift of 1, the soldier stands at x = 2.
            Transform.Position = Vector3.Lerp(oldFormationPosition.Position, formationPosition.Position, Math.Clamp(formationT, 0f, 1f)) + shift;
        }
        else
        {
            Transform.Position = formationPosition.Position + shift;
        }
    }

    public void TakeDamage(float damage, Vector3 hitPoint)
    {
        if (IsImmortal || isDead) return;
        hitParticle?.Play();
        healthBehavior?.Subtract(damage);
        GameplayFeedback.PlayLightHaptic();
        // Without a health component CurrentHealth is 0, so the first hit kills.
        if (CurrentHealth <= 0f) Die();
        else PlayGetHitAnimation();
    }

    public float CurrentHealth => healthBehavior?.CurrentHealth ?? 0f;

    public void AddHealth(StatModifier modifier)
    {
        if (healthBehavior is null || isDead) return;
        var value = modifier.ApplyValue(healthBehavior.CurrentHealth);
        // A non-finite result counts as 0 and so kills the soldier below. Finite ones are clamped:
        // with a maximum of 100, 130 becomes 100 and -10 becomes 0.
        if (!float.IsFinite(value)) value = 0f;
        healthBehavior.SetHealth(Math.Clamp(value, 0f, healthBehavior.MaxHealth));
        if (healthBehavior.CurrentHealth <= 0f) Die();
    }

    public void AddHealth(float value) => healthBehavior?.Add(value);

    public void MakeImmortal() => IsImmortal = true;

    public void RemoveImmortality() => IsImmortal = false;

    public void OnMoneyPickedUp() => moneyPickupParticle?.Play();

    public virtual void EnableMovingAnimation() { }

    public virtual void DisableMovingAnimation() { }

    public virtual void DisableHealthbar()
    {
        if (healthBehavior is null) return;
        // A maximum of 0 would leave nothing to fill, so it is given 1 first; full health then
        // hides the bar through HideOnFull.
        if (healthBehavior.MaxHealth == 0f) healthBehavior.Initialise(1f);
        healthBehavior.Restore();
    }

    public virtual void PlayShootingAnimation() { }

    public virtual void PlayGetHitAnimation() { }

    public bool IsDead => isDead;

    public virtual void Die()
    {
        // Set first, so that further damage arriving during the steps below is ignored.
        isDead = true;
        // The squad hears of the death while the soldier still has its gun and is active; Clear
        // takes both away.
        Player?.OnCharacterDied(this);
        if (characterCollider is not null) characterCollider.Enabled = false;
        Clear();
    }

    public virtual void Clear()
    {
        // Goes first, so that the gun is back under its own parent before this object is destroyed
        // or switched off.
        ReturnGun();
        StopShooting();
        healthBehavior?.Restore();
        if (SceneObject.IsDestroyed) return;
        if (!ReturnsToPool)
        {
            SceneObject.Destroy();
            return;
        }
        if (characterCollider is not null) characterCollider.Enabled = false;
        // Detached so that a pooled soldier does not stay under, and share the fate of, its last
        // parent.
        if (Transform.Parent is not null) Transform.SetParent(null, worldPositionStays: true);
        SceneObject.SetActive(false);
    }

    /// <summary>Readies a soldier taken from the pool again: alive, mortal, at rest, in no squad and no formation move.</summary>
    public virtual void ResetForReuse()
    {
        isDead = false;
        IsImmortal = false;
        Player = null;
        isShooting = false;
        formationPosition = null;
        // Drops any unfinished blend, which would otherwise start the next use from a slot of the
        // last squad.
        FinishFormationChange();
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        healthBehavior?.Restore();
        // Stays off until Init, as for a newly created soldier.
        if (characterCollider is not null) characterCollider.Enabled = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.Layer == ModelLayers.ENEMY || obj.Layer == ModelLayers.OBSTACLE)
        {
            var obstacle = obj.GetComponentInParent<ICharacterObstacle>();
            if (obstacle is not null)
            {
                // Read before TakeDamage, because a death there runs Clear, which restores full
                // health.
                var h = CurrentHealth;
                var obstacleHealth = obstacle.GetDamage();
                TakeDamage(obstacleHealth, Transform.Position);
                // The weaker side gives way. A soldier with 30 health against damage 50 dies and
                // deals 30; against damage 20 it keeps 10 and the obstacle is destroyed. On a tie
                // the obstacle is hit for the soldier's full health.
                if (obstacleHealth >= h) obstacle.GetHit(h, Transform.Position, 1f);
                else obstacle.Destroy(this);
                return;
            }
            var enemy = obj.GetComponentInParent<ICharacterEnemy>();
            if (enemy is not null)
            {
                var h = CurrentHealth;
                // Both healths are read before either side is hit, so each loses what the other
                // had on contact: 30 against 50 costs the soldier its life and deals the enemy 30.
                var enemyHealth = enemy.Health.CurrentHealth;
                enemy.GetHit(h, Transform.Position, 1f);
                TakeDamage(enemyHealth, Transform.Position);
            }
        }
        else if (obj.Layer == ModelLayers.FINISH && obj.GetComponentInParent<FirstStageFinishBehavior>() is not null)
        {
            // Called for each soldier that touches the finish, not once for the squad.
            LevelController.ReachedSecondStage();
        }
    }

    public void OnTriggerExit(Collider other) { }

    public void TransferWeaponData(IWeaponPlacementReceiver target) => WeaponPlacementOperations.Transfer(weaponPlacementData, target);

    public void SetWeaponData(string weaponId, Transform weapon) => WeaponPlacementOperations.Set(weaponPlacementData, weaponId, weapon);

    public bool HasWeaponDataChanged(string weaponId, Transform weapon) => WeaponPlacementOperations.HasChanged(weaponPlacementData, weaponId, weapon);

    public List<WeaponPlacementData> CloneWeaponPlacementData() => WeaponPlacementOperations.Clone(weaponPlacementData);
}
