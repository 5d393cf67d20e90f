/*
 * Holds health as a number and mirrors it, as a fraction of the maximum, on an optional bar.
 * Initialise has to come first: until then the maximum is 0, so Add clamps any gain back to 0.
 * SetHealth goes through Subtract or Add, so the clamping and the rules for showing or hiding the
 * bar live in those two.
 */
using Engine;

namespace Corvel;

/// <summary>Current and maximum health of a character or enemy, with a bar above its head.</summary>
public sealed class HealthBehavior : Component
{
    public HealthbarBehavior? healthbar;

    public float CurrentHealth { get; private set; }

    public float MaxHealth { get; private set; }

    public bool ShowOnChange { get; set; }

    public bool HideOnFull { get; set; }

    public void Initialise(float max)
    {
        MaxHealth = max;
        CurrentHealth = max;
        healthbar?.Hide(immediately: true);
        Redraw();
    }

    public void Restore()
    {
        CurrentHealth = MaxHealth;
        if (HideOnFull) healthbar?.Hide(immediately: false);
        Redraw();
    }

    public void Subtract(float value)
    {
        CurrentHealth -= value;
        if (CurrentHealth <= 0f)
        {
            CurrentHealth = 0f;
            healthbar?.Hide(immediately: false);
        }
        else if (ShowOnChange && healthbar is not null && !healthbar.IsShown)
        {
            healthbar.Show();
        }
        Redraw();
    }

    public void Add(float value)
    {
        CurrentHealth += value;
        if (CurrentHealth > MaxHealth)
        {
            CurrentHealth = MaxHealth;
            if (HideOnFull) healthbar?.Hide(immediately: false);
        }
        Redraw();
    }

    public void SetHealth(float value)
    {
        var diff = value - CurrentHealth;
        // From 70, SetHealth(40) gives -30 and calls Subtract(30); an equal value does nothing,
        // not even a redraw.
        if (diff < 0f) Subtract(-diff);
        else if (diff > 0f) Add(diff);
    }

    private void Redraw() => healthbar?.SetFill(MaxHealth > 0f ? CurrentHealth / MaxHealth : 0f);
}
