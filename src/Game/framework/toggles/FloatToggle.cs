namespace Corvel;

/// <summary>A tuning switch: when enabled, <see cref="Value"/> stands in for the value it is handed.</summary>
public sealed class FloatToggle
{
    public bool enabled;
    public float value;

    public FloatToggle() { }

    public FloatToggle(bool enabled, float value)
    {
        this.enabled = enabled;
        this.value = value;
    }

    public bool Enabled => enabled;

    public float Value => value;

    public float Handle(float v) => enabled ? value : v;
}
