namespace Corvel;

/// <summary>A gate or booster the squad can take; side-by-side ones are made exclusive by <see cref="HorizontalGroup"/>.</summary>
public interface IPickableGameplayElement
{
    bool CanBePickedUp { get; set; }

    /// <summary>The Z of the element's record.</summary>
    float PosZ { get; }

    event Action<IPickableGameplayElement>? OnPickedUp;
}
