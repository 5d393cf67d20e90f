/*
 * Checks how money amounts become short texts, how those texts are cached, and which balance
 * changes count as reportable to the cloud. Format is tested directly, while the cache tests fill
 * it with WarmTexts and read it through Text. They compare the bytes allocated on the current
 * thread before and after, so warming has to come before the measured loop.
 */
namespace Corvel.Tests.Progression;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class CurrencyHelperTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(100, "100")]
    [InlineData(999, "999")]
    [InlineData(-5000, "-5000")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1.05K")]
    [InlineData(1500, "1.5K")]
    [InlineData(9999, "10K")]
    [InlineData(12500, "12.5K")]
    [InlineData(20000, "20K")]
    [InlineData(99999, "100K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1M")]
    [InlineData(2147483647, "2.15B")]
    public void Money_is_written_compactly(int value, string expected) => Assert.Equal(expected, CurrencyHelper.Format(value));

    /// <summary>
    /// The index counts divisions by a thousand. An index outside the table, on either side, gives
    /// an empty text instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(4, "T")]
    [InlineData(5, "Qa")]
    [InlineData(6, "")]
    [InlineData(-1, "")]
    public void Suffixes_cover_five_powers_of_a_thousand(int index, string expected) => Assert.Equal(expected, CurrencyHelper.GetDigits(index));
}

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class WalletCloudRuleTests
{
    /// <summary>
    /// A rise is reported, and so is a fall that ends nearer to zero: 5 to -4 counts, 5 to -5 does
    /// not. The last case matters because Math.Abs throws on int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(10, 20, true)]
    [InlineData(20, 10, true)]
    [InlineData(10, 10, false)]
    [InlineData(-5, -2, true)]
    [InlineData(-5, -10, false)]
    [InlineData(5, -5, false)]
    [InlineData(5, -4, true)]
    [InlineData(int.MinValue + 1, int.MinValue, false)]
    public void Rises_and_falls_towards_zero_are_reported_deeper_debt_is_not(int previous, int current, bool reported) =>
        Assert.Equal(reported, CurrencyController.IsReportedToCloud(CurrencyType.Money, previous, current));

    [Fact]
    public void Warmed_amounts_give_their_texts_without_making_any_and_neighbours_share_one_string()
    {
        // Warms 950 to 1149, which crosses from plain numbers to the K form; the loop below reads
        // exactly these.
        CurrencyHelper.WarmTexts(950, 200);
        Assert.Equal("999", CurrencyHelper.Text(999));
        Assert.Equal(CurrencyHelper.Format(1049), CurrencyHelper.Text(1049));
        Assert.Same(CurrencyHelper.Text(1040), CurrencyHelper.Text(1041)); // both "1.04K"

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var value = 950; value < 1150; value++) CurrencyHelper.Text(value);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_text_cache_stays_bounded_over_a_long_session_and_keeps_the_amounts_of_the_level_laid_last()
    {
        // A thousand levels, each laid with a few thousand more money than the one before, and amounts met in play.
        for (var level = 0; level < 1000; level++)
        {
            var money = level * 2500;
            CurrencyHelper.WarmTexts(money, CurrencyHelper.WARMED_AHEAD);
            // These amounts start 3000 below the warmed ones, so they put extra demand on the
            // cache at each level. In the first level they are negative.
            for (var extra = 0; extra < 50; extra++) CurrencyHelper.Text(money - 3000 + extra * 7);
            Assert.InRange(CurrencyHelper.CachedCount, 1, CurrencyHelper.MAX_CACHED);
        }

        // Only ten amounts remain above this start, so warming has to stop at int.MaxValue instead
        // of wrapping to negative values.
        CurrencyHelper.WarmTexts(int.MaxValue - 10, CurrencyHelper.WARMED_AHEAD);
        Assert.Equal("2.15B", CurrencyHelper.Text(int.MaxValue));
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Stops one short of int.MaxValue, because a loop with <= would never end; that last
        // amount was read above.
        for (var value = int.MaxValue - 10; value < int.MaxValue; value++) CurrencyHelper.Text(value);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
