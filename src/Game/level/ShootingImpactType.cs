namespace Corvel;

/// <summary>Two flags in one: <see cref="Shift"/> pushes the shooter back, <see cref="Animation"/> plays the recoil clip.</summary>
public enum ShootingImpactType
{
    None = 0,
    Shift = 1,
    Animation = 2,
    Both = 3,
}
