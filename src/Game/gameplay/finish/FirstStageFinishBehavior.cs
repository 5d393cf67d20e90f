using Engine.Rendering;

namespace Corvel;

/// <summary>The first finish line: the end of the ordinary road and the way into the bonus stage.</summary>
public class FirstStageFinishBehavior : OppositeMover, ILevelInitable, IClearable
{
    public List<ParticleSystem> particles = new();

    public event Action? onFinishReached;

    public virtual void Init(AbstractLevelData data)
    {
        if (data is null)
        {
            World.Log.Error("You are trying to init FirstStageFinishBehavior with the wrong data!");
            return;
        }
        RegisterMovement();
        Transform.Position = data.position;
        onFinishReached = null;
    }

    public virtual void Clear()
    {
        RemoveMover();
        SceneObject.SetActive(false);
        for (var i = 0; i < particles.Count; i++) particles[i].Stop();
    }

    protected void RaiseFinishReached() => onFinishReached?.Invoke();
}
