using Engine;

namespace Corvel;

/// <summary>Marks a holder whose weapon placements are edited by hand.</summary>
public sealed class WeaponPlacementHelper : Component { }
