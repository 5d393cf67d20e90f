/*
 * Runs a reward chest from Init, which closes it and registers its movement, to OpenChest, which
 * pays out, starts the effects and ends that movement. The animator and celebration are optional,
 * and the reward is paid without them.
 */
using Engine.Rendering;

namespace Corvel;

/// <summary>The chest at the end of the bonus stage: it shakes while the squad runs the stage and pays its reward when reached.</summary>
public class ChestBehavior : OppositeMover
{
    public const string SHAKE = "Shake";
    public const string OPEN = "Open";

    public static readonly int ShakeHash = Animator.StringToHash(SHAKE);
    public static readonly int OpenHash = Animator.StringToHash(OPEN);

    public CurrencyType rewardCurrency = CurrencyType.Money;
    public int rewardAmount = 100;
    public Animator? animator;
    public ParticleSystem? moneyParticle;
    public ChestCelebration? celebration;

    public bool IsOpened { get; protected set; }

    protected override void OnCreated() => animator ??= GetComponent<Animator>();

    public virtual void Init()
    {
        IsOpened = false;
        // A reused chest may still show its last reward, so the label is hidden and the
        // level-finished listener dropped.
        celebration?.Stop();
        animator?.Rebind();
        RegisterMovement();
    }

    public void ShakeChest() => animator?.SetTrigger(ShakeHash);

    public virtual void OpenChest()
    {
        IsOpened = true;
        animator?.SetTrigger(OpenHash);
        GameplayFeedback.PlayParticle(moneyParticle);
        // Without an initialised wallet the payment is skipped, but the sound and celebration
        // still play.
        if (CurrencyController.IsInitialized) CurrencyController.Add(rewardCurrency, rewardAmount);
        GameplayFeedback.PlaySound("reward");
        celebration?.Play(rewardAmount);
        RemoveMover();
    }

    /// <summary>
    /// Covers a chest destroyed unopened, which would otherwise still be registered as a mover.
    /// </summary>
    protected override void OnDestroyed() => RemoveMover();
}
