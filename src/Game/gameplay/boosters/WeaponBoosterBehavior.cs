namespace Corvel;

public class WeaponBoosterBehavior : ExplicitBoosterBehavior
{
}
