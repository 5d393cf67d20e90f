/*
 * Pins SaveNameHash.Hash to a slower reference and to hand-worked values. Both run two
 * accumulators from 5381, one for even and one for odd positions, and join them at the end.
 */
namespace Corvel.Tests.Framework.Save;

public sealed class SaveNameHashTests
{
    // The same walk written the long way: 64-bit products cut to 32 bits.
    private static int Reference(string name)
    {
        // For "ab", 5381 * 33 is 177573; xor 'a' gives h1 = 177604 and xor 'b' gives h2 = 177607.
        // The products fit in 64 bits, so nothing is lost before the cut.
        long h1 = 5381, h2 = 5381;
        for (var i = 0; i < name.Length && name[i] != 0; i++)
        {
            if (i % 2 == 0) h1 = (int)(h1 * 33) ^ name[i];
            else h2 = (int)(h2 * 33) ^ name[i];
        }
        return (int)(h1 + (long)(int)h2 * 1566083941);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("ab")]
    [InlineData("Level Number Save")]
    [InlineData("currency:0")]
    [InlineData("upgrades:FireRate")]
    [InlineData("IAPProduct_pack_8")]
    [InlineData("ünïcödé ✓ 🎮")]
    [InlineData("a very long name that wraps the arithmetic around many many times over and over again")]
    public void Hash_matches_the_interleaved_walk(string name) => Assert.Equal(Reference(name), SaveNameHash.Hash(name));

    [Fact]
    public void Known_values_and_the_stop_at_the_first_zero_unit()
    {
        // Constant arithmetic that overflows does not compile without unchecked.
        Assert.Equal(unchecked(5381 + (5381 * 1566083941)), SaveNameHash.Hash(""));
        Assert.Equal(unchecked(((5381 * 33) ^ 'a') + (5381 * 1566083941)), SaveNameHash.Hash("a"));
        Assert.Equal(SaveNameHash.Hash("abc"), SaveNameHash.Hash("abc\0def"));
        Assert.Equal(SaveNameHash.Hash("ab"), SaveNameHash.Hash("ab\0"));
        // Swapped letters land in the other accumulator, and just one of the two is multiplied at
        // the end.
        Assert.NotEqual(SaveNameHash.Hash("ab"), SaveNameHash.Hash("ba"));
    }
}
