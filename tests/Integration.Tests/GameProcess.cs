using System.Diagnostics;
using System.Text.Json;

namespace Integration.Tests;

/// <summary>Runs the real executable (built beside the tests) and reads its report.</summary>
internal static class GameProcess
{
    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "CorvelRunner.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr, JsonDocument? Report);

    /// <summary>The account the runs sign in with, unless a test names its own or asks for the bridge's screens.</summary>
    public const string Account = "it-player";

    /// <summary>
    /// Runs the game. It signs in to the bridge as <see cref="Account"/> without its screens unless the arguments
    /// name an account or <paramref name="signIn"/> is false.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? dataDir = null, string? wrapper = null, int timeoutSeconds = 600, bool signIn = true, string? screen = null)
    {
        dataDir ??= NewTempDir();
        var arguments = args.ToList();
        if (signIn && !arguments.Contains("--account")) arguments.AddRange(["--account", Account]);
        args = arguments;
        var report = Path.Combine(dataDir, "report.json");
        var info = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            foreach (var a in screen is null ? WrapperArgs : WrapperArgsFor(screen)) info.ArgumentList.Add(a);
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add("--report");
        info.ArgumentList.Add(report);

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeoutSeconds} s.\n{stderr.Result}");
        }
        var doc = File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)) : null;
        return new Result(process.ExitCode, stdout.Result, stderr.Result, doc);
    }

    /// <summary>Runs an operator command of the executable ("bridge orders list") on a data directory; its exit code and output.</summary>
    public static (int ExitCode, string Output) Operator(IEnumerable<string> args, string dataDir)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(300))) process.Kill(entireProcessTree: true);
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Arguments for xvfb-run: a fresh display of portrait size.</summary>
    public static readonly string[] WrapperArgs = ["-a", "-s", "-screen 0 1080x1920x24"];

    /// <summary>Arguments for xvfb-run: a fresh display of the given size ("1920x1080"), for full-screen runs.</summary>
    public static string[] WrapperArgsFor(string screen) => ["-a", "-s", $"-screen 0 {screen}x24"];

    /// <summary>The xvfb-run script on the PATH, or none.</summary>
    public static string? XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static string NewTempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "corvel-it", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
}
