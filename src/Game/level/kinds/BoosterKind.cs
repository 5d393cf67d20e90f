/*
 * Supplies PickableKind with the booster's catalogue and level lists, its wording, and the
 * accessors that read the numerical flag and the type from a model or a record.
 */
namespace Corvel;

/// <summary>Boosters: pick-ups on the road or on top of obstacles.</summary>
public sealed class BoosterKind : PickableKind<BoosterData, BoosterLevelData, BoosterBehavior, BoosterType>
{
    public BoosterKind() : base("Booster", "boostersData", db => db.boostersData, "boostersData", level => level.boostersData, "booster", "boosters")
    {
    }

    protected override bool IsNumerical(BoosterData model) => model.isNumerical;

    protected override BoosterType TypeOf(BoosterData model) => model.boosterType;

    protected override BoosterType TypeOf(BoosterLevelData record) => record.boosterType;
}
