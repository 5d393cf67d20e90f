/*
 * Feeds each content reader damaged versions of the file it reads and collects two kinds of
 * failure: exceptions that escape, and messages that do not name the file. The Readers table maps
 * a path under the content root to the call that reads it, and its keys are also the test cases.
 * For each input the test overwrites the file, runs the reader, and gathers messages from both the
 * reader's report and the world's log. Failures are gathered over all inputs and asserted at the
 * end, after the file's text is put back.
 */
using System.Diagnostics;
using Corvel.Tests.Framework;
using Engine;
using Engine.Audio;
using Engine.Diagnostics;
using Xunit.Abstractions;

namespace Corvel.Tests.Content;

/// <summary>
/// Every content reader, fed mutated copies of a shipped file: no exception escapes, and every message names the
/// file it is about. tools/content/fuzz_content.sh runs the same with many more inputs (CONTENT_FUZZ_INPUTS).
/// </summary>
[Collection(StaticServicesCollection.Name)]
public sealed class ContentFuzzTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each file is tested with its own
    /// content and world, disposed afterwards.
    /// </summary>
    private readonly ShippedContent content = new();

    public ContentFuzzTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => content.Dispose();

    /// <summary>A reader: it reads the content folder and adds every fault it reports to the list.</summary>
    private delegate void Reader(World game, List<string> faults);

    /// <summary>
    /// Readers that take a ContentReport pass their issues on through Report; the others ignore the
    /// list and write to the world's log, which the test reads itself. A new reader must use one of
    /// the two ways or its messages go unchecked.
    /// </summary>
    private static readonly Dictionary<string, Reader> Readers = new(StringComparer.Ordinal)
    {
        [ProjectInitSettings.CONTENT_PATH] = (w, _) => ProjectInitSettings.Parse(w.Content.LoadText(ProjectInitSettings.CONTENT_PATH)!, w.Log),
        [CurrencyDatabase.CONTENT_FILE] = (w, faults) => Report(faults, r => ProgressionContent.LoadCurrencies(w.Content.Root, w.Templates, r)),
        [Upgrades.UpgradesDatabase.CONTENT_FILE] = (w, faults) => Report(faults, r => ProgressionContent.LoadUpgrades(w.Content.Root, r)),
        [LevelsContent.DATABASE_FILE] = (w, faults) => Report(faults, r => LevelsContent.Load(w.Content.Root, w.Templates, r)),
        ["levels/level_08.json"] = (w, faults) => Report(faults, r => LevelsContent.Load(w.Content.Root, w.Templates, r)),
        ["levels/level_01.json"] = (w, faults) => Report(faults, r => LevelsContent.Load(w.Content.Root, w.Templates, r)),
        [DropableItemSettings.FILE] = (w, faults) => Report(faults, r => DropableItemSettings.Load(w.Content.Root, w, r)),
        [GameData.CONTENT_PATH] = (w, _) => GameData.Load(w.Content, w.Log),
        ["movement/MovementModes.json"] = (w, _) => MovementModeDatabase.Load(w.Content, w.Log),
        ["particles/Effects.json"] = (w, _) => ParticleEffectLibrary.Load(w, "particles/Effects.json"),
        ["audio/AudioClips.json"] = (w, _) => AudioClips.Load(w, "audio/AudioClips.json"),
        ["audio/Clips.json"] = (w, _) => SynthLibrary.Load(w, "audio/Clips.json"),
        ["tween/CustomEasings.json"] = (w, _) => CustomEasingFunction.LoadAll(w.Content.LoadText("tween/CustomEasings.json")!, w.Log),
    };

    public static TheoryData<string> Files() => new(Readers.Keys);

    [Theory]
    [MemberData(nameof(Files))]
    public void No_mutated_file_escapes_its_reader_and_every_message_names_the_file(string file)
    {
        var path = Path.Combine(content.Root, file);
        var original = File.ReadAllText(path);
        var reader = Readers[file];
        // The seed depends only on the length of the path, so a failing run can be repeated with
        // the same inputs. For "levels/level_08.json", 20 characters, it is 20 * 7919 + 22 =
        // 158402.
        var random = new Random(file.Length * 7919 + 22);
        // The sound readers render every sound they read, a tenth of a second a time: fewer of them in the test run.
        var inputs = ContentMutator.InputsPerReader(file.StartsWith("audio/", StringComparison.Ordinal) ? 40 : 200);
        var slowest = TimeSpan.Zero;
        var escapes = new Dictionary<string, string>(StringComparer.Ordinal);
        var unnamed = new Dictionary<string, string>(StringComparer.Ordinal);
        string? slowestInput = null;
        for (var n = 0; n < inputs; n++)
        {
            var text = ContentMutator.Mutate(original, random, hugeArrayLength: 20_000);
            // The readers load from the content folder, so the mutated text has to replace the
            // file itself.
            File.WriteAllText(path, text);
            // Without this, messages from earlier inputs would be counted again and blamed on this
            // one.
            content.Log.Clear();
            var faults = new List<string>();
            var watch = Stopwatch.StartNew();
            try
            {
                reader(content.World, faults);
            }
            catch (Exception e)
            {
                // The first stack line in the game's or engine's code becomes part of the key, so
                // the same exception from two places counts as two kinds, while repeats from one
                // place count once.
                var where = e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains("Corvel", StringComparison.Ordinal) || l.Contains("Engine", StringComparison.Ordinal))?.Trim();
                // TryAdd keeps the first input that caused this kind of failure, as the sample to
                // show.
                escapes.TryAdd($"{e.GetType().Name}: {e.Message} {where}", Shorten(text));
                // An input that threw is left out of the timing and its messages are not checked.
                continue;
            }
            if (watch.Elapsed > slowest)
            {
                slowest = watch.Elapsed;
                slowestInput = text;
            }
            faults.AddRange(content.Log.Errors);
            faults.AddRange(content.Log.Warnings);
            foreach (var fault in faults)
            {
                if (!NamesAFile(fault, file)) unnamed.TryAdd(fault, Shorten(text));
            }
        }
        // Comes before the asserts, since a failing assert throws and would leave the last
        // mutation in place.
        File.WriteAllText(path, original);
        // Lists at most 12 kinds, each with the first 200 characters of its input, to keep the
        // failure readable.
        Assert.True(escapes.Count == 0, $"{escapes.Count} kinds of exception escaped the reader of {file}:\n" + string.Join("\n", escapes.Take(12).Select(e => e.Key + "\n    input: " + e.Value[..Math.Min(200, e.Value.Length)])));
        Assert.True(unnamed.Count == 0, $"{unnamed.Count} messages about {file} do not name it:\n" + string.Join("\n", unnamed.Keys.Take(12)));
        output.WriteLine($"{file}: {inputs} inputs, slowest {slowest.TotalMilliseconds:0} ms ({Shorten(slowestInput ?? "")})");
    }

    // The level files are read through the database, so a fault may be about another of them.
    private static bool NamesAFile(string message, string file) =>
        message.Contains(file, StringComparison.Ordinal) || (file.StartsWith("levels/", StringComparison.Ordinal) && message.Contains("levels/", StringComparison.Ordinal));

    /// <summary>
    /// Gives the reader a fresh report and copies its issues out once it returns; if the reader
    /// throws, the exception passes through and nothing is copied.
    /// </summary>
    private static void Report(List<string> faults, Action<ContentReport> read)
    {
        var report = new ContentReport();
        read(report);
        for (var i = 0; i < report.Issues.Count; i++) faults.Add(report.Issues[i].Message);
    }

    /// <summary>
    /// Cuts long inputs to 600 characters and marks the cut, so the failure tables do not hold
    /// whole files.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 600 ? text : text[..600] + "…";
}
