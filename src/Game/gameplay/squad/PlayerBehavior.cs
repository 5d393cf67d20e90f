/*
 * Keeps the squad's soldiers in a list that runs parallel to a list of formation slots, and passes
 * orders on to them: position, animation, shooting, stats and health. Init comes first, then
 * StartLevel, which stores the base stats as the first modifiers, wires the target detector to
 * shooting and adds the first soldier. Gates and boosters then append modifiers, and the soldiers
 * recalculate from the whole list. A fallen soldier is reported through OnCharacterDied, which
 * closes the gap in the formation. Clear empties the squad and the modifiers before another
 * StartLevel.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// The squad: an ordered list of characters standing in formation slots. It grows and shrinks, follows the
/// movement mode's target, shoots while its detector holds targets, and builds the squad-wide stats from the
/// saved upgrades and the modifiers that gates and boosters register.
/// </summary>
public sealed class PlayerBehavior : Component
{
    /// <summary>
    /// Distance along local Z between the last slot and a newly made one, which lies behind it.
    /// </summary>
    public const float NEW_SLOT_SPACING = 0.5f;

    private static PlayerBehavior? instance;

    public PlayerStats playerStats = new();
    public TargetDetector? targetDetector;
    /// <summary>
    /// The soldier at index i of the character list stands in slot i. There may be more slots than
    /// soldiers, and slots stay when soldiers leave.
    /// </summary>
    public List<Transform> characterPositions = new();

    private readonly List<CharacterBehavior> characters = new();
    // Room for every gate and booster of a level, so that taking one in play allocates nothing.
    private const int MODIFIER_CAPACITY = 32;
    /// <summary>
    /// In each modifier list StartLevel puts the squad's own base stat first, and registered
    /// modifiers follow in the order they were taken.
    /// </summary>
    private readonly List<StatModifier> damageModifiers = new(MODIFIER_CAPACITY);
    private readonly List<StatModifier> rangeModifiers = new(MODIFIER_CAPACITY);
    private readonly List<StatModifier> fireRateModifiers = new(MODIFIER_CAPACITY);
    private Action? startShooting;
    private Action? stopShooting;
    private TweenCase? immortalityCase;

    public static PlayerBehavior? Instance => instance;

    public static void UnloadStatic() => instance = null;

    public IReadOnlyList<CharacterBehavior> Characters => characters;

    public IReadOnlyList<StatModifier> DamageModifiers => damageModifiers;

    public IReadOnlyList<StatModifier> FireRateModifiers => fireRateModifiers;

    public IReadOnlyList<StatModifier> RangeModifiers => rangeModifiers;

    public float CurrentSideShift { get; private set; }

    public CharacterType CharacterType { get; private set; }

    public string GunId { get; private set; } = "";

    public bool IsShooting { get; private set; }

    public bool IsMovingForward { get; private set; }

    /// <summary>
    /// Chooses what carries the sideways shift in UpdatePosition: the squad's own object when true,
    /// the soldiers within it when false.
    /// </summary>
    public bool ShouldMoveSideways { get; private set; }

    public event Action? Cleared;

    /// <summary>The last soldier fell. What that means for the level is the flow's to decide.</summary>
    public event Action? Emptied;

    protected override void OnCreated()
    {
        if (targetDetector is not null) targetDetector.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Must run before StartLevel, which reads the stats prepared here. Soldiers already in the
    /// list are set up again in their slots with the new health.
    /// </summary>
    public void Init()
    {
        instance = this;
        playerStats.Init();
        GunId = DefaultGunId;
        for (var i = 0; i < characters.Count && i < characterPositions.Count; i++)
            characters[i].Init(this, characterPositions[i], playerStats.Health);
    }

    private static string DefaultGunId => LevelController.SkinsManager?.DefaultGunId ?? "";

    public void SetInitialPosition(float z)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>
    /// The modifier lists are appended to, not reset, so Clear has to run between two levels;
    /// otherwise the base stats would be counted twice.
    /// </summary>
    public void StartLevel(CharacterType type)
    {
        CharacterType = type;
        startShooting ??= StartShooting;
        stopShooting ??= StopShooting;
        if (targetDetector is not null)
        {
            // Removing a handler that is not there does nothing, so removing before adding leaves
            // one subscription however many levels are started.
            targetDetector.OnFirstTargetDetected -= startShooting;
            targetDetector.OnNoMoreTargetsDetected -= stopShooting;
            targetDetector.OnFirstTargetDetected += startShooting;
            targetDetector.OnNoMoreTargetsDetected += stopShooting;
            targetDetector.SceneObject.SetActive(true);
            targetDetector.Init();
        }
        // The base stats go in before the first soldier, because AddCharacter calculates the
        // soldier's stats from these lists.
        damageModifiers.Add(StatModifier.Plus(playerStats.Damage));
        fireRateModifiers.Add(StatModifier.Plus(playerStats.FireRate));
        rangeModifiers.Add(StatModifier.Plus(playerStats.bullerRange));
        AddDefaultCharacter(type);
    }

    /// <summary>
    /// Puts the soldier a level starts with at the start, idle, so the main menu shows the squad the player will
    /// lead; starting the level clears it and begins for real.
    /// </summary>
    public void ShowStartingSquad(CharacterType type)
    {
        if (characters.Count > 0) return;
        CharacterType = type;
        AddDefaultCharacter(type);
    }

    /// <summary>
    /// Without a skins manager, or when it has no character to give, the squad stays as it was.
    /// </summary>
    private void AddDefaultCharacter(CharacterType type)
    {
        var character = LevelController.SkinsManager?.GetDefaultCharacter(type);
        if (character is not null) AddCharacter(character);
    }

    /// <summary>
    /// The newcomer takes the slot at the current count, and one is made if none is free: with
    /// three soldiers and three slots, slot 3 is added and used. It is then brought up to the
    /// squad's present state, running and shooting included, since the squad-wide orders were given
    /// before it joined.
    /// </summary>
    public void AddCharacter(CharacterBehavior character)
    {
        if (characters.Count >= characterPositions.Count) AddSlot();
        character.Init(this, characterPositions[characters.Count], playerStats.Health);
        if (IsMovingForward) character.EnableMovingAnimation();
        else character.DisableMovingAnimation();
        // A soldier without data counts as not locked. Stats are calculated after the gun is set
        // up, the same order as in ChangeGun.
        if (character.Data is not { isGunLocked: true }) character.ReinitGun();
        RecalculateStats(character);
        if (IsShooting) character.StartShooting();
        characters.Add(character);
    }

    /// <summary>Lays out the formation slots of a squad of <paramref name="size"/> up front, while the level is built.</summary>
    public void EnsureSlots(int size)
    {
        while (characterPositions.Count < size) AddSlot();
        // Reserves list room as well, so that soldiers joining up to this size do not make the
        // list grow.
        characters.EnsureCapacity(size);
    }

    /// <summary>
    /// Continues the column from the last slot, under the same parent: after a slot at local Z -1
    /// the next is at -1.5. With no slots yet, the first stands at the squad's own origin.
    /// </summary>
    private void AddSlot()
    {
        Transform? parent;
        Vector3 local;
        if (characterPositions.Count > 0)
        {
            var last = characterPositions[^1];
            parent = last.Parent;
            local = last.LocalPosition + new Vector3(0f, 0f, -NEW_SLOT_SPACING);
        }
        else
        {
            parent = Transform;
            local = Vector3.Zero;
        }
        var slot = new SceneObject(World, "Formation Slot " + characterPositions.Count, parent ?? Transform);
        slot.Transform.LocalPosition = local;
        characterPositions.Add(slot.Transform);
    }

    /// <summary>
    /// The id is stored before the loop, so it is already the new one while the guns are set up.
    /// Soldiers with a locked gun keep theirs, and their stats are left alone.
    /// </summary>
    public void ChangeGun(string gunId)
    {
        GunId = gunId ?? "";
        for (var i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (c.Data is { isGunLocked: true }) continue;
            c.ReinitGun();
            RecalculateStats(c);
        }
    }

    /// <summary>
    /// The modifier is stored as well as applied, so soldiers who join later get it through
    /// RecalculateStats. The fire rate and range versions work the same way.
    /// </summary>
    public void RegisterDamageModifier(StatModifier modifier)
    {
        damageModifiers.Add(modifier);
        for (var i = 0; i < characters.Count; i++) characters[i].RecalculateDamage(damageModifiers, playerStats.minDamage);
    }

    public void RegisterFireRateModifier(StatModifier modifier)
    {
        fireRateModifiers.Add(modifier);
        for (var i = 0; i < characters.Count; i++) characters[i].RecalculateFireRate(fireRateModifiers, playerStats.minFireRate);
    }

    public void RegisterRangeModifier(StatModifier modifier)
    {
        rangeModifiers.Add(modifier);
        for (var i = 0; i < characters.Count; i++) characters[i].RecalculateBulletRange(rangeModifiers, playerStats.minRange);
    }

    public void AddHealth(StatModifier modifier)
    {
        // A character may die of it and leave the list while it is walked.
        for (var i = characters.Count - 1; i >= 0; i--)
        {
            // When a soldier falls, the last one moves into its place. Walking from the end, that
            // one has already had its turn, so nobody is skipped or served twice. The bounds check
            // covers more than one soldier leaving during a single call.
            if (i < characters.Count) characters[i].AddHealth(modifier);
        }
    }

    public void AddHealth(float amount)
    {
        for (var i = 0; i < characters.Count; i++) characters[i].AddHealth(amount);
    }

    public void RecalculateStatsForCharacter(CharacterBehavior character) => RecalculateStats(character);

    private void RecalculateStats(CharacterBehavior c)
    {
        c.RecalculateBulletRange(rangeModifiers, playerStats.minRange);
        c.RecalculateDamage(damageModifiers, playerStats.minDamage);
        c.RecalculateFireRate(fireRateModifiers, playerStats.minFireRate);
    }

    /// <summary>
    /// Fills the gap with the last soldier, so a single one changes slot. With soldiers A B C D E,
    /// losing B first gives A C D E, then E is taken off the end and put at index 1: A E C D. C and
    /// D are back at the indexes they had, and E walks to slot 1.
    /// </summary>
    public void OnCharacterDied(CharacterBehavior character)
    {
        var index = IndexOf(character);
        // A soldier not in the list is ignored, so a second report of the same fall changes
        // nothing.
        if (index < 0) return;
        characters.RemoveAt(index);
        if (characters.Count == 0)
        {
            // The list is already empty when listeners run, so one of them may add a soldier
            // again.
            Emptied?.Invoke();
            return;
        }
        var lastIndex = characters.Count; // the old last index
        // The one that fell stood at the end, so there is no gap to fill.
        if (index == lastIndex) return;
        var last = characters[^1];
        characters.RemoveAt(characters.Count - 1);
        characters.Insert(index, last);
        last.ChangeFormationPosition(characterPositions[index]);
    }

    // By reference: a list's own search would make the default comparer of the soldiers' type at the first fall of the
    // process, in play.
    private int IndexOf(CharacterBehavior character)
    {
        for (var i = 0; i < characters.Count; i++)
        {
            if (ReferenceEquals(characters[i], character)) return i;
        }
        return -1;
    }

    public CharacterBehavior? GetFirstCharacter() => characters.Count > 0 ? characters[0] : null;

    /// <summary>
    /// For p = (1.5, 0, 20) with sideways moving on, the squad's object goes to p and the soldiers
    /// get no side shift. With it off, the object stays at X 0 and Z 20, and the soldiers get the
    /// 1.5. CurrentSideShift is 1.5 either way.
    /// </summary>
    public void UpdatePosition(Vector3 p)
    {
        CurrentSideShift = p.X;
        if (ShouldMoveSideways)
        {
            Transform.Position = p;
            var local = new Vector3(0f, p.Y, 0f);
            for (var i = 0; i < characters.Count; i++) characters[i].UpdatePosition(local);
        }
        else
        {
            Transform.Position = new Vector3(0f, p.Y, p.Z);
            var shift = new Vector3(p.X, p.Y, 0f);
            for (var i = 0; i < characters.Count; i++) characters[i].UpdatePosition(shift);
        }
    }

    /// <summary>
    /// The value is kept so that AddCharacter can give a newcomer the matching animation.
    /// </summary>
    public void SetIsMovingForward(bool value)
    {
        IsMovingForward = value;
        for (var i = 0; i < characters.Count; i++)
        {
            if (value) characters[i].EnableMovingAnimation();
            else characters[i].DisableMovingAnimation();
        }
    }

    public void SetShouldMoveSideways(bool value) => ShouldMoveSideways = value;

    /// <summary>
    /// Called by the detector at its first target. The flag makes soldiers who join during the fire
    /// start shooting too.
    /// </summary>
    public void StartShooting()
    {
        IsShooting = true;
        for (var i = 0; i < characters.Count; i++) characters[i].StartShooting();
    }

    public void StopShooting()
    {
        IsShooting = false;
        for (var i = 0; i < characters.Count; i++) characters[i].StopShooting();
    }

    /// <summary>
    /// Movement flags and the character type keep their values; the gun goes back to the default.
    /// Cleared is raised last, so listeners find the squad already empty.
    /// </summary>
    public void Clear()
    {
        if (!SceneObject.IsDestroyed)
        {
            Transform.Position = Vector3.Zero;
            if (targetDetector is not null && !targetDetector.IsDestroyed)
            {
                targetDetector.Clear();
                targetDetector.SceneObject.SetActive(false);
            }
        }
        // A timer left running would end the immortality of soldiers in the next squad.
        immortalityCase?.Kill();
        immortalityCase = null;
        // Clearing destroys the character; nothing reports back to the list.
        for (var i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (!c.IsDestroyed && !c.SceneObject.IsDestroyed) c.Clear();
        }
        characters.Clear();
        IsShooting = false;
        damageModifiers.Clear();
        rangeModifiers.Clear();
        fireRateModifiers.Clear();
        GunId = DefaultGunId;
        Cleared?.Invoke();
    }

    /// <summary>
    /// The modifier lists are not touched, so the new soldier gets the bonuses gathered so far,
    /// provided Clear has not run in between.
    /// </summary>
    public void Revive(CharacterType type)
    {
        AddDefaultCharacter(type);
        if (!GameController.IsInvulnerableAfterRevive) return;
        for (var i = 0; i < characters.Count; i++) characters[i].MakeImmortal();
        // A second revival during the protection starts its full time again instead of letting the
        // earlier timer cut it short.
        immortalityCase?.Kill();
        immortalityCase = Tween.DelayedCall(GameController.InvulnerabilityAfterReviveDuration, RemoveImmortality);
        // With no timer there would be nothing to end the protection, so it ends at once.
        if (immortalityCase is null) RemoveImmortality();
    }

    /// <summary>
    /// Walks the squad as it is when the time is up, including soldiers who joined after the
    /// revival.
    /// </summary>
    private void RemoveImmortality()
    {
        immortalityCase = null;
        for (var i = 0; i < characters.Count; i++) characters[i].RemoveImmortality();
    }

    /// <summary>
    /// Binds to the squad that is current at the time of the call; with none, the callback is not
    /// kept for a later one.
    /// </summary>
    public static void SubscribeToOnCleared(Action callback)
    {
        if (instance is not null) instance.Cleared += callback;
    }

    public static void UnsubscribeFromOnCleared(Action callback)
    {
        if (instance is not null) instance.Cleared -= callback;
    }

    /// <summary>
    /// Drops the references without clearing the soldiers one by one, and does not raise Cleared.
    /// </summary>
    protected override void OnDestroyed()
    {
        characters.Clear();
        IsShooting = false;
        immortalityCase?.Kill();
        if (targetDetector is not null && !targetDetector.IsDestroyed)
        {
            targetDetector.Clear();
            targetDetector.SceneObject.SetActive(false);
        }
        damageModifiers.Clear();
        rangeModifiers.Clear();
        fireRateModifiers.Clear();
        // If another squad has since run Init, it is the current one and must stay registered.
        if (instance == this) instance = null;
    }
}
