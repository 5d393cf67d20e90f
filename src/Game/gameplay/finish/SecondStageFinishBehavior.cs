using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>The end line of the bonus stage: the first squad character to cross it advances the bonus stage and ends the stage.</summary>
public class SecondStageFinishBehavior : OppositeMover, IClearable, ITriggerReceiver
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
        FirstStageFinishBehavior.StopParticles(particles);
        if (!SceneObject.IsDestroyed) SceneObject.SetActive(false);
        RemoveMover();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (finishCollider is { Enabled: false }) return;
        if (other.SceneObject.GetComponentInParent<CharacterBehavior>() is null) return;
        FirstStageFinishBehavior.PlayParticles(particles);
        var save = SaveController.GetSaveObject<BonusStageSave>(BonusStageSave.SAVE_NAME);
        if (save is not null) save.BonusStageId += 1;
        // Off before the raise, so that a second character in the same step cannot count again.
        if (finishCollider is not null) finishCollider.Enabled = false;
        onFinishReached?.Invoke();
    }

    public void OnTriggerExit(Collider other)
    {
    }

    protected override void OnDestroyed() => RemoveMover();
}
