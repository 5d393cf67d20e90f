using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Integration.Tests.Online;

/// <summary>
/// Buyers killed at a thousand points of the delivery (paid but not verified, credited but not saved, saved but
/// not yet in the ledger, granted but not acknowledged, during the replay at start-up, before a gift code's result
/// is handled) and at random moments, each restarted so the bridge replays what was left: the money in the save
/// always equals the distinct paid orders and granted codes, and nothing stays unacknowledged at the end.
/// tools/online/exactly_once.sh runs the same with as many kills as asked.
/// </summary>
public sealed partial class ExactlyOnceTests
{
    [Fact]
    public async Task Purchases_and_gift_codes_killed_at_a_thousand_points_are_granted_exactly_once()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ExactlyOnceRunner.dll"));
        foreach (var a in new[] { "--drive", "0", "--kills", "1040", "--lanes", "8" }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(20));
        await process.WaitForExitAsync(limit.Token);

        // The driver's error output tells, for a run that found a double or a loss, what the run before it did.
        var details = output + await error;
        var summary = Summary().Match(output);
        Assert.True(summary.Success, details);
        Assert.True(int.Parse(Kills().Match(output).Groups[1].Value) >= 1000, details);
        Assert.True(summary.Groups["double"].Value == "0" && summary.Groups["lost"].Value == "0", details);
        Assert.Equal(0, process.ExitCode);
    }

    [GeneratedRegex(@"(?<runs>\d+) runs, (?<double>\d+) double, (?<lost>\d+) lost")]
    private static partial Regex Summary();

    [GeneratedRegex(@"(\d+) kill points")]
    private static partial Regex Kills();
}
