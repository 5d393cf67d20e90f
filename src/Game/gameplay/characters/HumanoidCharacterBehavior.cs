namespace Corvel;

/// <summary>A soldier with an animated body (named parts "Body", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg").</summary>
public class HumanoidCharacterBehavior : CharacterBehavior
{
}
