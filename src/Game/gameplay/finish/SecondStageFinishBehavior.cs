using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>The end line of the bonus stage.</summary>
public class SecondStageFinishBehavior : OppositeMover, IClearable
{
    public List<ParticleSystem> particles = new();
    public Collider? finishCollider;

    public event Action? onFinishReached;

    public virtual void Init()
    {
        RegisterMovement();
        if (finishCollider is not null) finishCollider.Enabled = true;
    }

    public virtual void Clear()
    {
        for (var i = 0; i < particles.Count; i++) particles[i].Stop();
        SceneObject.SetActive(false);
        RemoveMover();
    }

    protected void RaiseFinishReached() => onFinishReached?.Invoke();
}
