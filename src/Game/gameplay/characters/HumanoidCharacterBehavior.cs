/*
 * Passes a soldier's movement, shooting, hit and death events on to its CharacterGraphicsBehavior,
 * and removes the body some time after death. Die starts a timer whose completion calls Clear.
 * Init, ResetForReuse and Clear all cancel a pending timer, so an earlier death cannot clear a
 * soldier that is already back in play.
 */
using Engine;

namespace Corvel;

/// <summary>A soldier with an animated body: running and shooting poses, recoil, a red flash on hits and a fall on death.</summary>
public class HumanoidCharacterBehavior : CharacterBehavior
{
    public const float REMOVAL_DELAY = 3f;

    public CharacterGraphicsBehavior? characterGraphicsBehavior;

    /// <summary>
    /// Non-null only while a removal is pending, which is what IsDying reports; it points at the
    /// same case as removal, which is kept for replay.
    /// </summary>
    private TweenCase? disablingCase;
    private TweenCase? removal; // made once, replayed by every fall of this pooled soldier
    private Action? clearAction;

    protected override void OnCreated()
    {
        characterGraphicsBehavior ??= GetComponent<CharacterGraphicsBehavior>();
        if (characterGraphicsBehavior is null)
        {
            var body = gunHolder;
            characterGraphicsBehavior = AddComponent<CharacterGraphicsBehavior>();
            // The gun holder becomes the part that recoils, but only for a component added here;
            // one already on the object keeps its own body.
            characterGraphicsBehavior.body ??= body;
        }
        CharacterParts.EnsureHealth(this); // after the looks, so the bar keeps its own colours
        base.OnCreated();
        clearAction = Clear;
        removal = new TweenCaseDefault().OnComplete(clearAction);
    }

    public override void Init(PlayerBehavior squad, Transform slot, float maxHealth)
    {
        base.Init(squad, slot, maxHealth);
        disablingCase?.Kill();
        disablingCase = null;
        characterGraphicsBehavior?.Init();
    }

    protected override void OnGunMounted() => characterGraphicsBehavior?.SetShootingPose(GunBehavior?.GunData);

    public override void EnableMovingAnimation() => characterGraphicsBehavior?.SetMovementSpeed(1f);

    public override void DisableMovingAnimation() => characterGraphicsBehavior?.SetMovementSpeed(0f);

    public override void PlayShootingAnimation() => characterGraphicsBehavior?.PlayShootingAnimation(Data, GunBehavior?.GunData);

    public override void PlayGetHitAnimation()
    {
        // A hit reuses the shot's recoil or impact trigger, as chosen by the character data, and
        // adds the flash.
        PlayShootingAnimation();
        characterGraphicsBehavior?.PlayRedFlash();
    }

    public bool IsDying => disablingCase is not null;

    public override void Die()
    {
        if (isDead) return;
        // Set before the squad is told, so a Die call made from that callback returns at the guard
        // above.
        isDead = true;
        Player?.OnCharacterDied(this);
        characterGraphicsBehavior?.PlayDying();
        StopShooting();
        clearAction ??= Clear;
        if (!removal.IsReplayable()) removal = new TweenCaseDefault().OnComplete(clearAction);
        disablingCase = removal.SetDuration(REMOVAL_DELAY).Restart();
        // With no running timer nothing would ever call Clear, so the soldier is removed at once.
        if (disablingCase is null) Clear();
    }

    public override void ResetForReuse()
    {
        disablingCase?.Kill();
        disablingCase = null;
        base.ResetForReuse();
        characterGraphicsBehavior?.Init();
    }

    public override void Clear()
    {
        // Reached from outside or from the timer's own completion; the reference is dropped first,
        // so IsDying is already false during the base cleanup.
        disablingCase?.Kill();
        disablingCase = null;
        base.Clear();
    }
}
