using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// The first finish line: the end of the ordinary road. Every squad character that crosses it plays its effects
/// and raises <see cref="onFinishReached"/>; the bonus stage behind it starts on the first raise.
/// </summary>
public class FirstStageFinishBehavior : OppositeMover, ILevelInitable, IClearable, ITriggerReceiver
{
    public List<ParticleSystem> particles = new();

    public event Action? onFinishReached;

    /// <summary>True while anything listens to <see cref="onFinishReached"/>.</summary>
    public bool HasFinishListeners => onFinishReached is not null;

    public virtual void Init(AbstractLevelData data)
    {
        if (data is null)
        {
            World.Log.Error("You are trying to init FirstStageFinishBehavior with the wrong data!");
            return;
        }
        RegisterMovement();
        Transform.Position = data.position;
        // A pooled line starts every level without the listeners of the level before.
        onFinishReached = null;
    }

    public virtual void Clear()
    {
        RemoveMover();
        if (!SceneObject.IsDestroyed) SceneObject.SetActive(false);
        StopParticles(particles);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponentInParent<CharacterBehavior>() is null) return;
        PlayParticles(particles);
        RaiseFinishReached();
    }

    public void OnTriggerExit(Collider other)
    {
    }

    protected void RaiseFinishReached() => onFinishReached?.Invoke();

    internal static void PlayParticles(List<ParticleSystem> particles)
    {
        for (var i = 0; i < particles.Count; i++) GameplayFeedback.PlayParticle(particles[i]);
    }

    internal static void StopParticles(List<ParticleSystem> particles)
    {
        for (var i = 0; i < particles.Count; i++)
        {
            if (particles[i].IsDestroyed) continue;
            particles[i].Stop(ParticleStopBehavior.StopEmittingAndClear);
            particles[i].Clear();
        }
    }

    protected override void OnDestroyed() => RemoveMover();
}
