/*
 * Holds a gun's tuning values, which GunBehavior reads at each shot, so a changed value affects
 * the next bullets fired.
 */
namespace Corvel;

public sealed class GunData : AbstractData
{
    public bool isDefault;
    public float fireRateMultiplier = 1f;
    public float damageMultiplier = 1f;
    /// <summary>
    /// Starting value that GunBehavior.RecalculateBulletRange folds the stat modifiers onto; the
    /// result is raised to the caller's minimum if lower.
    /// </summary>
    public float bulletRangeMultiplier = 1f;
    public float bulletSpeed = 15f;
    /// <summary>
    /// Bullets taken from the pool per shot; zero or less fires none.
    /// </summary>
    public int bulletsCount = 1;

    /// <summary>Width in degrees of the random fan the bullets of one shot are turned into.</summary>
    public float spread;
    public string previewSprite = "";
    public string poseAnimation = "";
    public float shootingImpactDistance = 0.1f;
    public float shootingImpactDuration = 0.1f;
    /// <summary>
    /// Has no keys by default, and such a curve evaluates to 0 at every time.
    /// </summary>
    public FloatCurve shootingImpactCurve = new();
    public string displayName = "";

    public bool IsDefault => isDefault;

    public float FireRateMultiplier => fireRateMultiplier;

    public float DamageMultiplier => damageMultiplier;

    public float BulletRangeMultiplier => bulletRangeMultiplier;

    public float BulletSpeed => bulletSpeed;

    public int BulletsCount => bulletsCount;

    public float Spread => spread;

    public string PreviewSprite => previewSprite;

    public string PoseAnimation => poseAnimation;

    public float ShootingImpactDistance => shootingImpactDistance;

    public float ShootingImpactDuration => shootingImpactDuration;

    public FloatCurve ShootingImpactCurve => shootingImpactCurve;

    public string DisplayName => displayName;
}
