using Engine.Rendering;

namespace Corvel;

/// <summary>A squad member that is only a floating gun; its one visual reaction is the "Impact" trigger.</summary>
public class GunCharacterBehavior : CharacterBehavior
{
    public Animator? animator;

    protected override void OnCreated()
    {
        CharacterParts.EnsureHealth(this);
        animator ??= GetComponent<Animator>() ?? AddComponent<Animator>();
        base.OnCreated();
    }

    public override void PlayShootingAnimation() => animator?.SetTrigger(CharacterGraphicsBehavior.ImpactHash);

    public override void PlayGetHitAnimation() => animator?.SetTrigger(CharacterGraphicsBehavior.ImpactHash);
}
