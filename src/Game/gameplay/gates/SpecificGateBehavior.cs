namespace Corvel;

/// <summary>A gate that gives something named: characters of one model, or a gun.</summary>
public class SpecificGateBehavior : GateBehavior
{
}
