/*
 * Turns the argument array into a typed options object, or into one error text for the caller to
 * print. TryParse walks the arguments once, splits off an inline "=value" and fills the properties
 * through a switch. The helpers for numbers, ranges, clicks and the upgrade plan signal bad input
 * with a FormatException, which the loop catches and turns into the error text. Rules that span
 * several options are checked after the loop, so the order of options doesn't matter to them.
 * Apart from the seed, a number left at 0 means its option was not given, because the parser
 * accepts nothing below 1.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The executable's options. Unknown options and bad values are reported, never guessed.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Kept in step by hand: the option names repeat the switch in TryParse, and the defaults
    /// repeat the property initializers (12345 and 120), so a change there needs one here. The
    /// indentation of the closing quotes is cut from every line of the text.
    /// </summary>
    public const string Usage = """
        Squad Runner - a 3D arcade runner.

        Usage: CorvelRunner [options]
               CorvelRunner bridge ...      (the bridge store's operator commands; "bridge help")

          --help                   Show this text and exit.
          --headless               Run the game loop without a window, on a virtual clock (1/60 s a frame).
          --frames N               Stop after N frames.
          --seed N                 Seed of the game's random generator (default 12345).
          --data-dir DIR           Where the save file and preferences live (default: the user data directory).
          --content DIR            The content folder (default: the one shipped beside the executable).
          --account NAME           Sign in to the bridge as NAME (made when missing) and accept the current
                                   legal documents, without the bridge's screens.
          --bridge-store FILE      The bridge's store (default: bridge.db in the data directory). Two data
                                   directories sharing one store are two devices of one player.
          --screenshot FILE        Write a PNG of the window at frame --screenshot-frame (window mode only).
                                   Several frames may be given as a comma list; FILE then gets "-N" before ".png".
          --screenshot-frame N     The frame(s) to capture (default 120).
          --report FILE            Write a JSON summary of the run (frames, scene, errors, allocations); a missing
                                   folder on the way to FILE is created.
          --autoplay[=POLICY]      Let the bot play levels (POLICY: good or careless; default good).
          --levels A-B             With --autoplay: play these levels (1-based) in order.
          --runs K                 With --autoplay and --levels: play each level K times with different seeds.
          --upgrades-from FILE     With --autoplay and --levels: start each level with the money and upgrades that
                                   an earlier run's report (its balance rows) gives for it.
          --measure-level N        With --autoplay: time and count allocations only in the frames of level N (1-based).
          --max-levels N           With --autoplay: stop after N levels.
          --heap-every N           With --autoplay and --report: after every N levels, measure the heap after a
                                   full collection (the report's game.heap list).
          --allocation-sources     With --measure-level and --report: list what allocated in the measured frames,
                                   by component, routine and trigger callback.
          --fullscreen             Start in borderless full screen (F11 toggles).
          --fps                    Show the frame counter from the start (F3 toggles it).
          --fixed-step             In the window, advance the game 1/60 s a frame whatever the real frame took,
                                   so frame N shows the same moment as in a headless run.
          --click F:X,Y[;F:X,Y...] In the window, press the mouse at window pixel X,Y at frame F and release it at
                                   frame F+1, as a player's click (scripted window checks; may be repeated).
          --count-from-game        In the window, count the frames of --frames, --screenshot-frame and --click from
                                   the end of the loading screen, however long the start-up waited on the bridge.
          --editor [LEVEL]         Open the level editor in the window on level LEVEL (1-based; default 1).
          --generate N             Write N generated level files and exit (with --generator-settings and --out;
                                   --seed picks the draws: the same seed writes the same files).
          --generator-settings FILE  The generator settings (JSON) that --generate fills levels from.
          --out DIR                Where --generate writes its level files.
        """;

    public bool Help { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// 0 when --frames is absent. Run hands the value to the headless host unchanged, 0 included.
    /// </summary>
    public long Frames { get; private set; }

    public int Seed { get; private set; } = 12345;

    public string? DataDir { get; private set; }

    public string? ContentDir { get; private set; }

    public string? Account { get; private set; }

    public string? BridgeStore { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>
    /// Ascending and without duplicates when read from --screenshot-frame.
    /// </summary>
    public IReadOnlyList<int> ScreenshotFrames { get; private set; } = [120];

    public string? Report { get; private set; }

    /// <summary>
    /// Null means no bot, and Composition decides by that alone. After a successful parse any other
    /// value is "good" or "careless".
    /// </summary>
    public string? Autoplay { get; private set; }

    /// <summary>
    /// Set together with LastLevel by ParseRange and never above it. Both stay 0 without --levels,
    /// which Composition passes on to the bot as null.
    /// </summary>
    public int FirstLevel { get; private set; }

    public int LastLevel { get; private set; }

    public int Runs { get; private set; } = 1;

    public int MeasureLevel { get; private set; }

    /// <summary>
    /// Reaches the bot's settings as it is, so 0 stands for "not given" there too, unlike
    /// MeasureLevel, whose 0 becomes null.
    /// </summary>
    public int MaxLevels { get; private set; }

    public int HeapEvery { get; private set; }

    /// <summary>
    /// After a successful parse this and UpgradePlan are both set or both null. Composition uses
    /// only the plan, and only when --autoplay is given.
    /// </summary>
    public string? UpgradesFrom { get; private set; }

    /// <summary>The plan read from <see cref="UpgradesFrom"/>, checked while the options are read.</summary>
    public Corvel.UpgradePlan? UpgradePlan { get; private set; }

    public bool Fullscreen { get; private set; }

    public bool FixedStep { get; private set; }

    public bool ShowFps { get; private set; }

    public bool AllocationSources { get; private set; }

    public bool CountFromGame { get; private set; }

    /// <summary>Scripted clicks: the frame of the press and the window pixel, in frame order.</summary>
    public IReadOnlyList<(int Frame, float X, float Y)> Clicks => clicks;

    /// <summary>
    /// Clicks exposes this very list, so readers see what AddClicks appended and sorted.
    /// </summary>
    private readonly List<(int Frame, float X, float Y)> clicks = new();

    /// <summary>The level the editor opens (1-based), or 0 when the editor is not asked for.</summary>
    public int EditorLevel { get; private set; }

    /// <summary>
    /// Above 0 it makes Run write level files and return before a game is composed. TryParse
    /// guarantees that GeneratorSettings and Out are then not null.
    /// </summary>
    public int Generate { get; private set; }

    public string? GeneratorSettings { get; private set; }

    public string? Out { get; private set; }

    /// <summary>
    /// Returns true with a null error, or false with a message at the first bad argument; options
    /// is then only partly filled and must not be used. A repeated option overwrites its earlier
    /// value, except --click, which adds to it.
    /// </summary>
    public static bool TryParse(string[] args, out CommandLine options, out string? error)
    {
        options = new CommandLine();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first '=' splits: "--out=a=b" becomes "--out" with the value "a=b". An
            // argument without the leading "--" is left whole.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Takes the inline value, or else the next argument, and moves the loop's own i past
            // it so that it isn't read as an option afterwards. The next argument is taken
            // whatever it looks like, which is what lets "--seed -5" work. "--frames=" has an
            // empty inline value rather than none, so it doesn't reach for the next argument and
            // ParseLong refuses it. Call this once per option: a second call could swallow another
            // argument.
            string Value()
            {
                if (inlineValue is not null) return inlineValue;
                if (i + 1 >= args.Length) throw new FormatException($"{arg} needs a value.");
                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    case "--help" or "-h" or "-?":
                        // Parsing goes on, so a bad option after --help still ends in an error
                        // instead of the usage text.
                        options.Help = true;
                        break;
                    case "--headless":
                        options.Headless = true;
                        break;
                    case "--fps":
                        options.ShowFps = true;
                        break;
                    case "--fullscreen":
                        options.Fullscreen = true;
                        break;
                    case "--allocation-sources":
                        options.AllocationSources = true;
                        break;
                    case "--fixed-step":
                        options.FixedStep = true;
                        break;
                    case "--frames":
                        options.Frames = ParseLong(arg, Value(), min: 1);
                        break;
                    case "--seed":
                        // The accepted range is exactly that of int, so the cast can't overflow.
                        options.Seed = (int)ParseLong(arg, Value(), min: int.MinValue, max: int.MaxValue);
                        break;
                    case "--data-dir":
                        // Made absolute against the current directory at once, as the other path
                        // options are, so a later change of that directory can't move it.
                        options.DataDir = Path.GetFullPath(Value());
                        break;
                    case "--content":
                        options.ContentDir = Path.GetFullPath(Value());
                        break;
                    case "--account":
                        options.Account = Value();
                        // The trim is only for this test: the name is stored and measured with its
                        // spaces. The length limit is the bridge service's own constant, so the
                        // two can't drift apart.
                        if (options.Account.Trim().Length == 0) throw new FormatException("--account needs a name.");
                        if (options.Account.Length > LocalBridge.BridgeService.MaxAccountNameLength)
                        {
                            throw new FormatException($"--account takes a name of at most {LocalBridge.BridgeService.MaxAccountNameLength} characters.");
                        }
                        break;
                    case "--bridge-store":
                        options.BridgeStore = Path.GetFullPath(Value());
                        break;
                    case "--screenshot":
                        options.Screenshot = Path.GetFullPath(Value());
                        break;
                    case "--screenshot-frame":
                        // "120,60,,60" gives 60 and 120: empty entries are dropped, duplicates
                        // removed and the rest sorted. One bad number refuses the whole list.
                        // ToArray runs the lazy query here, inside the try, so that its
                        // FormatException is caught.
                        options.ScreenshotFrames = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                            .Select(v => (int)ParseLong(arg, v, min: 1, max: int.MaxValue)).Distinct().Order().ToArray();
                        break;
                    case "--report":
                        // RunReport.Write creates the folder part of this path. A bare "run.json"
                        // would have an empty folder part, which CreateDirectory rejects, so the
                        // full path is needed.
                        options.Report = Path.GetFullPath(Value());
                        break;
                    case "--autoplay":
                        // Value() is not used because the policy is optional and comes only after
                        // '='. In "--autoplay careless" the second word is read as an option of
                        // its own and refused.
                        options.Autoplay = inlineValue ?? "good";
                        if (options.Autoplay is not ("good" or "careless")) throw new FormatException($"--autoplay takes good or careless, not '{options.Autoplay}'.");
                        break;
                    case "--levels":
                        (options.FirstLevel, options.LastLevel) = ParseRange(Value());
                        break;
                    case "--upgrades-from":
                        options.UpgradesFrom = Path.GetFullPath(Value());
                        // Reads the file during parsing, so an unusable report stops the program
                        // before a world is built.
                        options.UpgradePlan = ReadUpgradePlan(options.UpgradesFrom);
                        break;
                    case "--measure-level":
                        options.MeasureLevel = (int)ParseLong(arg, Value(), min: 1, max: 100_000);
                        break;
                    case "--max-levels":
                        options.MaxLevels = (int)ParseLong(arg, Value(), min: 1, max: 1_000_000);
                        break;
                    case "--heap-every":
                        options.HeapEvery = (int)ParseLong(arg, Value(), min: 1, max: 1_000_000);
                        break;
                    case "--count-from-game":
                        options.CountFromGame = true;
                        break;
                    case "--click":
                        options.AddClicks(Value());
                        break;
                    case "--editor":
                        // The level is optional. "--editor 5" and "--editor=5" open level 5, while
                        // "--editor --fps" keeps level 1 and leaves "--fps" for the next turn of
                        // the loop. "--editor -3" is taken as a level and refused for being below
                        // 1.
                        options.EditorLevel = 1;
                        if (inlineValue is not null) options.EditorLevel = (int)ParseLong(arg, inlineValue, min: 1, max: 100_000);
                        else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                            options.EditorLevel = (int)ParseLong(arg, args[++i], min: 1, max: 100_000);
                        break;
                    case "--generate":
                        options.Generate = (int)ParseLong(arg, Value(), min: 1, max: 100_000);
                        break;
                    case "--generator-settings":
                        options.GeneratorSettings = Path.GetFullPath(Value());
                        break;
                    case "--out":
                        options.Out = Path.GetFullPath(Value());
                        break;
                    case "--runs":
                        options.Runs = (int)ParseLong(arg, Value(), min: 1, max: 10_000);
                        break;
                    default:
                        // Uses args[i] rather than arg to show the argument as typed, "=value"
                        // included. No call to Value() has moved i on this path.
                        throw new FormatException($"Unknown option '{args[i]}'. Try --help.");
                }
            }
            catch (FormatException e)
            {
                // Only FormatException becomes an error text, so a new helper has to throw that
                // type for its message to be reported this way.
                error = e.Message;
                return false;
            }
        }
        // Has to wait until the loop ends, since the other two options may follow --generate.
        // Program.Generate relies on this check when it uses both paths without a null test.
        if (options.Generate > 0 && (options.GeneratorSettings is null || options.Out is null))
        {
            error = "--generate needs --generator-settings FILE and --out DIR.";
            return false;
        }
        if (options.EditorLevel > 0 && (options.Headless || options.Autoplay is not null))
        {
            error = "--editor runs in the window and is played by a person; leave out --headless and --autoplay.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Missing, unreadable and unsuitable files all end in a FormatException, the one type TryParse
    /// reports. FromReport signals unsuitable text by returning null with an error text.
    /// </summary>
    private static Corvel.UpgradePlan ReadUpgradePlan(string path)
    {
        if (!File.Exists(path)) throw new FormatException($"--upgrades-from: '{path}' does not exist.");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--upgrades-from: '{path}' cannot be read: {e.Message}");
        }
        return Corvel.UpgradePlan.FromReport(text, out var error)
            ?? throw new FormatException($"--upgrades-from: '{path}' is not a run report: {OneLine(error)}.");
    }

    /// <summary>
    /// Makes an error text fit inside a one-line message. "Bad value.\nRow 2." becomes "Bad value.
    /// Row 2", and the caller adds the final dot. Null becomes an empty text.
    /// </summary>
    private static string OneLine(string? text) => (text ?? "").ReplaceLineEndings(" ").TrimEnd('.');

    private void AddClicks(string text)
    {
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = part.IndexOf(':', StringComparison.Ordinal);
            var comma = part.IndexOf(',', StringComparison.Ordinal);
            // A missing comma gives -1, which is below any colon position, so this test catches it
            // too and keeps the slices below valid. For "400:270,480" the colon is at 3 and the
            // comma at 7, giving frame 400, x 270 and y 480.
            if (colon <= 0 || comma < colon) throw new FormatException($"--click needs FRAME:X,Y (such as 400:270,480), not '{part}'.");
            var frame = (int)ParseLong("--click", part[..colon], min: 1, max: int.MaxValue);
            var x = ParseLong("--click", part[(colon + 1)..comma], min: 0, max: 100_000);
            var y = ParseLong("--click", part[(comma + 1)..], min: 0, max: 100_000);
            // The coordinates become floats here; whole numbers up to 100,000 are held exactly.
            clicks.Add((frame, x, y));
        }
        // Sorts the whole list, not just the new clicks, because an earlier --click may have named
        // later frames.
        clicks.Sort((a, b) => a.Frame.CompareTo(b.Frame));
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces, but no decimal point or digit grouping: "1.5"
    /// and "1,000" are refused. Numbers too large for long fail in TryParse, so they get the same
    /// message as those outside min and max.
    /// </summary>
    private static long ParseLong(string name, string text, long min = long.MinValue, long max = long.MaxValue)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            throw new FormatException($"{name} needs a whole number{(min > long.MinValue ? $" of at least {min}" : "")}, not '{text}'.");
        }
        return v;
    }

    private static (int, int) ParseRange(string text)
    {
        // "3-7" gives (3, 7) and a lone "5" gives (5, 5). With at most two parts, "1-2-3" leaves
        // "2-3" as the second, which ParseLong refuses; "-3" fails on its empty first part.
        var parts = text.Split('-', 2);
        var a = (int)ParseLong("--levels", parts[0], 1, 100_000);
        var b = parts.Length == 2 ? (int)ParseLong("--levels", parts[1], 1, 100_000) : a;
        if (b < a) throw new FormatException($"--levels needs A-B with A <= B, not '{text}'.");
        return (a, b);
    }
}
