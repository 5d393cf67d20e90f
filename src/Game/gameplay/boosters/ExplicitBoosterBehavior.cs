namespace Corvel;

/// <summary>A booster that gives something named: characters of one model, or a gun.</summary>
public class ExplicitBoosterBehavior : BoosterBehavior
{
}
