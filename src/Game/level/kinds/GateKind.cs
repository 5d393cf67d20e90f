/*
 * Supplies PickableKind with the gate lists, wording and accessors, and adds one check of its own
 * on gates that change when hit.
 */
namespace Corvel;

/// <summary>Gates: the arithmetic and gift frames the squad runs through.</summary>
public sealed class GateKind : PickableKind<GateData, GateLevelData, GateBehavior, GateType>
{
    public GateKind() : base("Gate", "gatesData", db => db.gatesData, "gatesData", level => level.gatesData, "gate", "gates")
    {
    }

    protected override bool IsNumerical(GateData model) => model.isNumerical;

    protected override GateType TypeOf(GateData model) => model.gateType;

    protected override GateType TypeOf(GateLevelData record) => record.gateType;

    protected override void CheckAgainstModel(LevelsDatabase db, GateLevelData record, GateData model, string file, string name, ContentReport report)
    {
        // Keeps the checks of the base class, which this override would otherwise replace; the
        // step is then tested only for gates with updateOnHit set.
        base.CheckAgainstModel(db, record, model, file, name, report);
        if (record.updateOnHit && record.step == 0f) report.Add(file, name, "the gate changes on hit but its step is 0");
    }
}
