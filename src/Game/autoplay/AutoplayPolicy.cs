namespace Corvel;

/// <summary>How the bot plays: towards the better gate of each row and around what it cannot survive, or blindly.</summary>
public enum AutoplayPolicy
{
    Good = 0,
    Careless = 1,
}
