using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// The looks of a soldier: animator parameters for running, the shooting pose and the triggers for recoil,
/// hit and death; a procedural motion set that turns them into limb motion; the red flash on its materials.
/// </summary>
public sealed class CharacterGraphicsBehavior : Component
{
    public const string SHOOTING = "Shooting";
    public const string MOVEMENT_SPEED = "Movement Speed";
    public const string SHOOTING_ANIMATION_SPEED = "Shooting Animation Speed";
    public const string IMPACT = "Impact";
    public const string DYING = "Dying";
    public const string POSE_CLIP = "minigun_pose";
    public const string DEFAULT_POSE_CLIP = "Rifle Pose";
    public const float FLASH_DURATION = 0.15f;
    public const string FLASH_EASING = "Reversable Bounce";

    public static readonly int ShootingHash = Animator.StringToHash(SHOOTING);
    public static readonly int MovementSpeedHash = Animator.StringToHash(MOVEMENT_SPEED);
    public static readonly int ShootingAnimationSpeedHash = Animator.StringToHash(SHOOTING_ANIMATION_SPEED);
    public static readonly int ImpactHash = Animator.StringToHash(IMPACT);
    public static readonly int DyingHash = Animator.StringToHash(DYING);

    public static readonly int EmissionColorId = Material.EmissionColorId;
    public static readonly int RampMinId = Shader.PropertyToID("_RampMin");
    public static readonly int RampMaxId = Shader.PropertyToID("_RampMax");
    public static readonly int RimOnId = Shader.PropertyToID("_RimOn");
    public const string RIM_ON_KEYWORD = "RIM_ON";

    private static readonly Color FlashColor = new(1f, 0f, 0f, 1f);
    private static readonly Color NoEmission = new(0f, 0f, 0f, 0f);

    public Animator? animator;
    public ProceduralMotion? motion;
    public List<MeshRenderer> characterRenderer = new();

    /// <summary>The transform that kicks back on a shot.</summary>
    public Transform? body;
    public string defaultPose = DEFAULT_POSE_CLIP;
    public Color rampMinCache = Color.White;
    public Color rampMaxCache = Color.White;

    private TweenCase? overlayCase;
    private TweenCase? shootingImpactCase;
    private Vector3 recoilRest;
    private Action<Color>? setEmission;
    private Action? clearEmission;
    private Action<float>? recoilStep;
    private Action? recoilDone;
    private float recoilDistance;
    private FloatCurve? recoilCurve;
    private bool[] hasRamp = [];

    public bool IsFlashing => overlayCase is { IsActive: true };

    public bool IsRecoiling => shootingImpactCase is { IsActive: true };

    protected override void OnCreated()
    {
        animator ??= GetComponent<Animator>() ?? AddComponent<Animator>();
        motion ??= GetComponent<ProceduralMotion>() ?? AddComponent<ProceduralMotion>();
        motion.Motions ??= SoldierMotions.Set;
        motion.Animator = animator;
        // The body is built by now; binding here keeps a soldier's first frame in play free of allocations.
        motion.Prepare();
        if (characterRenderer.Count == 0) SceneObject.GetComponentsInChildren(characterRenderer, includeInactive: true);
        hasRamp = new bool[characterRenderer.Count];
        for (var i = 0; i < characterRenderer.Count; i++)
        {
            var m = characterRenderer[i].Material; // an instance of its own, so the flash stays on this soldier
            hasRamp[i] = m.HasColor(RampMinId) && m.HasColor(RampMaxId);
            if (hasRamp[i] && rampMinCache == Color.White && rampMaxCache == Color.White)
            {
                rampMinCache = m.GetColor(RampMinId);
                rampMaxCache = m.GetColor(RampMaxId);
            }
        }
        setEmission = SetEmission;
        clearEmission = ClearEmission;
        recoilStep = OnRecoilStep;
        recoilDone = OnRecoilDone;
        // Made once and replayed by every hit and every shot.
        overlayCase = NewFlash();
        shootingImpactCase = NewRecoil();
    }

    public void Init()
    {
        KillCases();
        if (animator is not null)
        {
            animator.Rebind();
            animator.LayerCount = Math.Max(animator.LayerCount, SoldierMotions.Set.LayerCount);
            for (var l = 1; l < animator.LayerCount; l++) animator.SetLayerWeight(l, 1f);
            animator.SetFloat(ShootingAnimationSpeedHash, 1f);
        }
        for (var i = 0; i < characterRenderer.Count; i++)
        {
            var m = characterRenderer[i].Material;
            m.SetColor(EmissionColorId, NoEmission);
            if (i < hasRamp.Length && hasRamp[i])
            {
                m.SetColor(RampMinId, rampMinCache);
                m.SetColor(RampMaxId, rampMaxCache);
            }
            m.SetFloat(RimOnId, 1f);
            m.EnableKeyword(RIM_ON_KEYWORD);
        }
    }

    public void SetMovementSpeed(float speed) => animator?.SetFloat(MovementSpeedHash, speed);

    public void SetShootingPose(GunData? gun)
    {
        if (animator is null) return;
        var pose = gun is not null && !string.IsNullOrEmpty(gun.poseAnimation) ? gun.poseAnimation : defaultPose;
        animator.SetClipOverride(POSE_CLIP, pose);
        animator.SetBool(ShootingHash, true);
    }

    public void PlayShootingAnimation(CharacterData? data, GunData? gun)
    {
        var type = data?.shootingImpactType ?? ShootingImpactType.Animation;
        if (type is ShootingImpactType.Shift or ShootingImpactType.Both) Recoil(gun);
        if (type is ShootingImpactType.Animation or ShootingImpactType.Both) animator?.SetTrigger(ImpactHash);
    }

    private void Recoil(GunData? gun)
    {
        if (body is null || IsRecoiling) return;
        recoilRest = body.LocalPosition;
        recoilDistance = gun?.shootingImpactDistance ?? 0.1f;
        recoilCurve = gun?.shootingImpactCurve;
        // The last recoil may still be leaving its scheduler in this pass; then this shot takes a new case.
        if (!shootingImpactCase.IsReplayable()) shootingImpactCase = NewRecoil();
        shootingImpactCase.SetDuration(gun?.shootingImpactDuration ?? 0.1f).Restart();
    }

    private TweenCase NewRecoil() => new TweenCaseFloat(0f, 1f, recoilStep!).OnComplete(recoilDone!);

    private void OnRecoilStep(float t)
    {
        if (body is null) return;
        // Authored curves give the push over the shot; without one the body goes back and returns.
        var k = recoilCurve is { KeyCount: > 0 } ? recoilCurve.Evaluate(t) : 1f - MathF.Abs(2f * t - 1f);
        body.LocalPosition = new Vector3(recoilRest.X, recoilRest.Y, recoilRest.Z - recoilDistance * k);
    }

    private void OnRecoilDone()
    {
        if (body is not null) body.LocalPosition = recoilRest;
    }

    public void PlayRedFlash()
    {
        if (IsFlashing) return;
        // The last flash may still be leaving its scheduler in this pass; then this hit takes a new case.
        if (!overlayCase.IsReplayable()) overlayCase = NewFlash();
        overlayCase.Restart();
    }

    private TweenCase NewFlash() =>
        new TweenCaseColor(NoEmission, FlashColor, setEmission!)
            .SetDuration(FLASH_DURATION)
            .SetCustomEasing(Ease.GetCustomEasingFunction(FLASH_EASING))
            .OnComplete(clearEmission!);

    private void ClearEmission() => SetEmission(NoEmission);

    private void SetEmission(Color color)
    {
        for (var i = 0; i < characterRenderer.Count; i++)
        {
            if (!characterRenderer[i].IsDestroyed) characterRenderer[i].Material.SetColor(EmissionColorId, color);
        }
    }

    public void PlayDying()
    {
        if (animator is null) return;
        animator.SetTrigger(DyingHash);
        for (var l = 1; l < animator.LayerCount; l++) animator.SetLayerWeight(l, 0f);
    }

    // The cases are kept, stopped, to be replayed by the next flash and the next shot.
    private void KillCases()
    {
        overlayCase?.Kill();
        if (shootingImpactCase is { IsActive: true } && body is not null) body.LocalPosition = recoilRest;
        shootingImpactCase?.Kill();
    }

    protected override void OnDestroyed() => KillCases();
}
