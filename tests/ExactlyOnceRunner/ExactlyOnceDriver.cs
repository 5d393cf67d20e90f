/*
 * Stress-tests purchase delivery by starting a separate process many times over the same data and
 * interrupting it. Run splits the work into parallel lanes; each lane repeatedly calls RunOnce,
 * and Tally reads the check lines in the output. Damage done by a killed run shows up only in the
 * output of a later run on the same data directory, so runs within a lane must stay in sequence.
 * Lanes share the prepared content but have their own data. Each lane ends with an undisturbed
 * run, after which stricter rules apply.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

/// <summary>
/// Runs the buyer again and again in several lanes (a data directory each), killing it at chosen points of the
/// delivery or at random moments, and adds up what the checks of the next runs say. Ends with the line
/// "N runs, D double, L lost"; the exit code is 0 only when nothing was granted twice or lost.
/// </summary>
internal static partial class ExactlyOnceDriver
{
    /// <summary>
    /// RunOnce sets this and its lane reads it straight afterwards on the same thread. One shared
    /// value would let parallel lanes overwrite each other's text.
    /// </summary>
    [ThreadStatic]
    private static string? LastArgs;

    private static readonly string[] Points = ["verified", "credited", "saved", "acknowledged", "replay", "redeemed"];

    public static int Run(string[] args)
    {
        var runs = int.Parse(args[0], CultureInfo.InvariantCulture);
        var lanes = Math.Max(1, Math.Min(Environment.ProcessorCount / 2, 8));
        var seed = 20261224;
        var killsWanted = 0;
        // Options are read in pairs after the run count. An unknown name or a last name without a
        // value is skipped, while a value that is not a number throws.
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--lanes") lanes = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--kills") killsWanted = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }

        var root = Path.Combine(Path.GetTempPath(), "corvel-exactly-once", Guid.NewGuid().ToString("N"));
        var content = PrepareContent(root);
        long total = 0, kills = 0, doubles = 0, lost = 0;
        // With --kills, a lane runs until it has its share of kill points (and at most four times its share of runs).
        var perLane = (runs + lanes - 1) / lanes;
        // Both shares are rounded up. With 100 runs, 50 kills and 8 lanes, a lane has 13 runs and
        // 7 kills, and the run limit then rises to 28.
        var killsPerLane = (killsWanted + lanes - 1) / lanes;
        if (killsPerLane > 0) perLane = Math.Max(perLane, killsPerLane * 4);
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            // Each lane has its own generator, because Random is not thread-safe. The same seed
            // and lane number draw the same sequence, though the moment a timed kill strikes still
            // varies.
            var random = new Random(seed + lane);
            var data = Path.Combine(root, "lane" + lane);
            Directory.CreateDirectory(data);
            long laneKills = 0, laneDoubles = 0, laneLost = 0, laneRuns = 0;
            var previous = "none";
            for (var r = 0; r < perLane && (killsPerLane == 0 || laneKills < killsPerLane); r++)
            {
                var (output, killed) = RunOnce(data, content, random);
                laneRuns++;
                if (killed) laneKills++;
                var before = laneDoubles + laneLost;
                Tally(output, ref laneDoubles, ref laneLost, final: false);
                // Names the arguments of the run before, since that is the run whose interruption
                // this output may be reporting. That is why the previous value is updated only
                // after this line.
                if (laneDoubles + laneLost > before) Console.Error.WriteLine($"lane {lane} run {r}, after a run of {previous}:\n{output}");
                previous = LastArgs + (killed ? ", killed" : "");
            }
            // A last run that is never killed replays whatever is left; nothing may stay unacknowledged after it.
            var (last, _) = RunOnce(data, content, null);
            laneRuns++;
            Tally(last, ref laneDoubles, ref laneLost, final: true);
            // Lanes finish on different threads, so their local counts are added to the shared
            // totals atomically.
            Interlocked.Add(ref total, laneRuns);
            Interlocked.Add(ref kills, laneKills);
            Interlocked.Add(ref doubles, laneDoubles);
            Interlocked.Add(ref lost, laneLost);
        });
        // A folder that cannot be deleted because of an IOException must not keep the totals from
        // being printed.
        try { Directory.Delete(root, true); }
        catch (IOException) { }
        Console.WriteLine($"{kills} kill points in {lanes} lanes");
        Console.WriteLine($"{total} runs, {doubles} double, {lost} lost");
        return doubles == 0 && lost == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs the child once and returns its output. Without a random source it gets fixed arguments
    /// and no kill. A non-zero exit code counts as killed as well, which covers runs that end
    /// without this driver stopping them.
    /// </summary>
    private static (string Output, bool Killed) RunOnce(string data, string content, Random? random)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ExactlyOnceRunner.dll"));
        info.ArgumentList.Add(data);
        info.ArgumentList.Add(content);
        // The upper bound of Next is exclusive, so this gives 1 to 3, and the new codes below 0 to
        // 2.
        info.ArgumentList.Add((random?.Next(1, 4) ?? 1).ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--new-codes");
        info.ArgumentList.Add((random?.Next(0, 3) ?? 0).ToString(CultureInfo.InvariantCulture));
        var randomKillMs = 0;
        if (random is not null)
        {
            // About 65% of the runs get a named kill point, 27% are killed after 150 to 899 ms,
            // and the remaining 8% are left alone.
            var roll = random.NextDouble();
            if (roll < 0.65)
            {
                info.ArgumentList.Add("--kill");
                // Gives for example "credited:2", with a number from 1 to 3.
                info.ArgumentList.Add(Points[random.Next(Points.Length)] + ":" + random.Next(1, 4).ToString(CultureInfo.InvariantCulture));
            }
            else if (roll < 0.92)
            {
                randomKillMs = random.Next(150, 900);
            }
        }
        // Skips the program path and the two directories, leaving only the arguments that differ
        // between runs.
        LastArgs = string.Join(' ', info.ArgumentList.Skip(3)) + (randomKillMs > 0 ? $" (killed after {randomKillMs} ms)" : "");
        using var process = Process.Start(info)!;
        // Both streams are read while the child runs. If nobody emptied them, a full pipe would
        // block the child and it would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        var killedByUs = false;
        // A child that finishes before its time is up is not killed, and is then judged by its
        // exit code.
        if (randomKillMs > 0 && !process.WaitForExit(randomKillMs))
        {
            process.Kill(entireProcessTree: true);
            killedByUs = true;
        }
        // Five minutes is the limit for a run of any kind, so a hanging child cannot stall its
        // lane.
        if (!process.WaitForExit(TimeSpan.FromSeconds(300)))
        {
            process.Kill(entireProcessTree: true);
            killedByUs = true;
        }
        // Kill only requests the end. The process must be gone before its exit code is read and
        // before the next run opens the same data directory.
        process.WaitForExit();
        return (output.Result, killedByUs || process.ExitCode != 0);
    }

    /// <summary>
    /// Each check line adds at most one double or one loss for the money, whatever the difference,
    /// plus its count of lost orders. With money=100 expected=200 lostorders=1 the losses rise by
    /// 2. Output without a check line adds nothing unless the run is final.
    /// </summary>
    private static void Tally(string output, ref long doubles, ref long lost, bool final)
    {
        foreach (Match m in CheckLine().Matches(output))
        {
            var money = long.Parse(m.Groups["money"].Value, CultureInfo.InvariantCulture);
            var expected = long.Parse(m.Groups["expected"].Value, CultureInfo.InvariantCulture);
            if (money > expected) doubles++;
            if (money < expected) lost++;
            lost += long.Parse(m.Groups["lostorders"].Value, CultureInfo.InvariantCulture);
        }
        // An interrupted run may leave orders unacknowledged for the next one to finish, so they
        // count only at the end. A final run without a check line or "done" is itself a loss, so a
        // crash there cannot pass as success.
        if (!final) return;
        var lastCheck = CheckLine().Matches(output).LastOrDefault();
        if (lastCheck is null || !output.Contains("done", StringComparison.Ordinal)) lost++;
        else lost += long.Parse(lastCheck.Groups["unacknowledged"].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>The shipped content with payments approved at once, as a test card that always approves.</summary>
    private static string PrepareContent(string root)
    {
        var from = FindContent();
        var to = Path.Combine(root, "content");
        // Directories come first, because File.Copy does not create the folders it writes into.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to), true);
        var config = Path.Combine(to, "StreamingAssets", "config", "nvsdk_direct_config.json");
        var json = JsonNode.Parse(File.ReadAllText(config))!;
        // Only the copy under the temporary root is changed, so the repository's own configuration
        // stays as it is.
        json["payments"]!["autoOutcome"] = "approve";
        File.WriteAllText(config, json.ToJsonString());
        return to;
    }

    /// <summary>
    /// Climbs from the program's folder to the nearest ancestor holding both a content folder and
    /// the solution file. A content folder alone is not accepted.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "CorvelRunner.slnx"))) return candidate;
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found.");
    }

    /// <summary>
    /// Must match the child's check line word for word. If the wording changes nothing matches, and
    /// each lane's final run then counts as lost.
    /// </summary>
    [GeneratedRegex(@"check money=(?<money>\d+) expected=(?<expected>\d+) unacknowledged=(?<unacknowledged>\d+) lostorders=(?<lostorders>\d+)")]
    private static partial Regex CheckLine();
}
