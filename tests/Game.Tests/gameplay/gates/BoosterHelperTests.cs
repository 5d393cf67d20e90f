/*
 * Checks BoosterHelper's functions with plain values in and texts or enum members out, so no
 * world, scene or shared static service is set up and the class carries no collection attribute.
 */
using Corvel;

namespace Game.Tests.Gameplay.Gates;

public sealed class BoosterHelperTests
{
    /// <summary>
    /// The last two rows cast numbers that are none of the four operations: such a value must come
    /// back unchanged and give an empty symbol instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(OperationType.Plus, OperationType.Minus, "+")]
    [InlineData(OperationType.Minus, OperationType.Plus, "-")]
    [InlineData(OperationType.Multiply, OperationType.Divide, "X")]
    [InlineData(OperationType.Divide, OperationType.Multiply, "/")]
    [InlineData((OperationType)7, (OperationType)7, "")]
    [InlineData((OperationType)(-1), (OperationType)(-1), "")]
    public void Operations_revert_in_pairs_and_carry_their_symbols(OperationType op, OperationType reverted, string symbol)
    {
        Assert.Equal(reverted, BoosterHelper.RevertOperation(op));
        Assert.Equal(symbol, BoosterHelper.GetSymbol(op));
    }

    [Theory]
    [InlineData(OperationType.Multiply, 2f, "X2")]
    [InlineData(OperationType.Plus, 1.25f, "+1.2")] // half to even
    [InlineData(OperationType.Plus, 1.75f, "+1.8")]
    [InlineData(OperationType.Minus, 10f, "-10")]
    [InlineData(OperationType.Plus, 0.04f, "+0")]
    [InlineData(OperationType.Divide, 1.5f, "/1.5")]
    [InlineData(OperationType.Plus, 1000.5f, "+1000.5")]
    [InlineData(OperationType.Plus, -0.01f, "+0")] // never "-0"
    public void Value_texts_show_one_decimal_rounded_half_to_even_without_trailing_zeros(OperationType op, float value, string text) =>
        Assert.Equal(text, BoosterHelper.GetValueText(op, value));

    /// <summary>
    /// Comparing by name and not by number leaves both enums free to order their members
    /// differently; a booster type added without a namesake gate type fails here.
    /// </summary>
    [Fact]
    public void Every_booster_type_names_the_gate_type_of_the_same_name()
    {
        foreach (var type in Enum.GetValues<Corvel.BoosterType>())
            Assert.Equal(type.ToString(), BoosterHelper.StatOf(type).ToString());
    }
}
