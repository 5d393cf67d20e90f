using Engine;

namespace Corvel;

/// <summary>The toast and blocking loading panel shown over every screen; lives under the initializer.</summary>
public sealed class SystemMessage : Component
{
}
