namespace Engine.UI;

/// <summary>Which characters an <see cref="InputField"/> accepts.</summary>
public enum InputFieldContent
{
    Standard,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric,

    /// <summary>Digits only.</summary>
    Digits,
}
