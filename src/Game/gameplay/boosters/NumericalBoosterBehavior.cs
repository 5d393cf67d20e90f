namespace Corvel;

public class NumericalBoosterBehavior : BoosterBehavior
{
}
