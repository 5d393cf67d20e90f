using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>A gate that shows an operation and a number; blue when it helps, orange-red when it hurts.</summary>
public class NumericalGateBehavior : GateBehavior
{
    public static readonly Color POSITIVE_COLOR = new(0.1f, 0.4f, 0.95f, 0.55f);
    public static readonly Color NEGATIVE_COLOR = new(1f, 0.5f, 0.1f, 0.55f);

    public MeshRenderer? backImage;
    public SceneObject? positiveVisuals;
    public SceneObject? negativeVisuals;
    public Color positiveBackColor = POSITIVE_COLOR;
    public Color negativeBackColor = NEGATIVE_COLOR;

    public OperationType OperationType { get; protected set; }

    public float Value { get; protected set; }

    public bool UpdateOnHit { get; protected set; }

    public float Step { get; protected set; }

    public bool IsPositive => OperationType is OperationType.Plus or OperationType.Multiply;

    public override void Init(AbstractLevelData data)
    {
        base.Init(data);
        if (Data is null) return;
        OperationType = Data.operationType;
        Value = Data.numericalValue;
        UpdateOnHit = Data.updateOnHit;
        Step = Data.step;
        ShowSign();
    }

    protected void ShowSign()
    {
        if (backImage is not null) backImage.Material.Color = IsPositive ? positiveBackColor : negativeBackColor;
        positiveVisuals?.SetActive(IsPositive);
        negativeVisuals?.SetActive(!IsPositive);
    }
}
