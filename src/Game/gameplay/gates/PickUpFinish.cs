using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// How a taken gate or booster goes: its pick-up particle plays and its visuals shrink away, and whichever ends
/// first clears it. The cases are made once and replayed by every use of the pooled object, and an effect that
/// ends after the object was cleared and handed out again clears nothing.
/// </summary>
public sealed class PickUpFinish
{
    public const float VANISH_DURATION = 0.4f;

    private readonly Action clear;
    private readonly Action particleEnded;
    private TweenCase? vanish;
    private TweenCase? vanishCase;
    private TweenCase? particleCase;
    private bool awaitingParticle;

    public PickUpFinish(Action clear)
    {
        this.clear = clear;
        particleEnded = OnParticleEnded;
    }

    public bool IsVanishing => vanishCase.ExistsAndActive();

    /// <summary>Makes the vanish of <paramref name="visuals"/> now (while the level is laid), if it is not made yet.</summary>
    public void Prepare(Transform? visuals)
    {
        if (!vanish.IsReplayable()) vanish = GateBehavior.NewVanishCase(visuals, clear);
    }

    /// <summary>Plays the pick-up effect; the object clears when it has finished (if it has not already).</summary>
    public void PlayParticle(ParticleSystem particle)
    {
        awaitingParticle = true;
        particleCase = GameplayCues.PlayParticle(particle, particleEnded);
    }

    public void Vanish(Transform? visuals)
    {
        Prepare(visuals);
        vanishCase = vanish!.SetDuration(VANISH_DURATION).Restart();
    }

    /// <summary>Stops both, as the object is cleared.</summary>
    public void Stop()
    {
        vanishCase.KillActive();
        particleCase.KillActive();
        vanishCase = particleCase = null;
        awaitingParticle = false;
    }

    private void OnParticleEnded()
    {
        if (!awaitingParticle) return;
        awaitingParticle = false;
        clear();
    }
}
