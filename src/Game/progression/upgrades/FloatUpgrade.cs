namespace Corvel.Upgrades;

/// <summary>An upgrade whose stages each grant one float stat value.</summary>
public sealed class FloatUpgrade : Upgrade<FloatUpgrade.Stage>
{
    public override void Initialise()
    {
    }

    public sealed class Stage : BaseUpgradeStage
    {
        public float value;

        public float Value => value;
    }
}
