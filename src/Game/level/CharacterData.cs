/*
 * Describes a character model in the catalogue, with its gun lock, display texts and reaction to
 * shooting.
 */
namespace Corvel;

public sealed class CharacterData : AbstractData
{
    public CharacterType characterType;
    public bool isDefault;
    public bool isGunLocked;
    public string lockedGunId = "";
    public string previewSprite = "";
    public ShootingImpactType shootingImpactType;
    public string displayName = "";

    public CharacterType CharacterType => characterType;

    public bool IsDefault => isDefault;

    public bool IsGunLocked => isGunLocked;

    public string LockedGunId => lockedGunId;

    public string PreviewSprite => previewSprite;

    public ShootingImpactType ShootingImpactType => shootingImpactType;

    public string DisplayName => displayName;

    /// <summary>
    /// Both satisfies this test and the next one, so such a character shifts and animates; Shift
    /// alone gives true here and false for AnimatesOnShot.
    /// </summary>
    public bool ShiftsOnShot => shootingImpactType is ShootingImpactType.Shift or ShootingImpactType.Both;

    public bool AnimatesOnShot => shootingImpactType is ShootingImpactType.Animation or ShootingImpactType.Both;
}
