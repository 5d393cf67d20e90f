/*
 * Turns one settings file and one seed into a numbered series of level files. Run first loads the
 * level database, then the generator settings against it, and gives up with 1 if either step
 * yields nothing, before it touches the output folder. One generator then makes the levels in
 * turn, and a level reaches the disk only after its own validation. Issues gather in a separate
 * ContentReport for each stage, which Print writes out when that stage fails.
 */
using System.Globalization;
using Engine;

namespace Corvel.LevelEditor;

/// <summary>The generator's command line: N level files from one settings file and one seed, checked before they are written.</summary>
public static class LevelGeneratorRun
{
    /// <summary>Writes <paramref name="count"/> levels into <paramref name="outDir"/>; 0 when all were written, 1 otherwise.</summary>
    public static int Run(World world, string settingsPath, int count, int seed, string outDir, TextWriter output)
    {
        LevelModels.EnsureRegistered(world.Templates);
        var report = new ContentReport();
        var db = LevelsContent.Load(world.Content.Root, world.Templates, report);
        if (db is null)
        {
            Print(report, output);
            output.WriteLine("The level database could not be read; nothing was generated.");
            return 1;
        }
        // A fresh report, so that a failure below prints what the settings raised and not issues
        // left from the database load.
        report = new ContentReport();
        var full = Path.GetFullPath(settingsPath);
        var name = Path.GetFileName(full);
        var settings = LevelGeneratorContent.Load(Path.GetDirectoryName(full)!, name, db, report);
        var random = new RandomSource(seed);
        var generator = settings is null ? null : LevelGenerator.Create(db, settings, name, random, world.Log, report);
        if (generator is null)
        {
            Print(report, output);
            output.WriteLine($"The generator settings {name} have breaches; nothing was generated.");
            return 1;
        }

        Directory.CreateDirectory(outDir);
        for (var i = 0; i < count; i++)
        {
            var level = generator.Generate();
            level.note = string.Format(CultureInfo.InvariantCulture, "Generated from {0} with seed {1}, level {2} of {3}.", name, seed, i + 1, count);
            var file = string.Format(CultureInfo.InvariantCulture, "level_{0:D2}.json", i + 1);
            var check = new ContentReport();
            LevelsContent.ValidateLevel(db, level, file, check);
            // The first failing level ends the run, but files already written stay: if the third
            // level fails, level_01.json and level_02.json remain and the result is 1.
            if (!check.IsClean)
            {
                Print(check, output);
                output.WriteLine($"{file} breaks the content rules; it was not written.");
                return 1;
            }
            LevelFile.Write(level, Path.Combine(outDir, file));
        }
        output.WriteLine($"Wrote {count} level{(count == 1 ? "" : "s")} to {outDir}.");
        return 0;
    }

    private static void Print(ContentReport report, TextWriter output)
    {
        for (var i = 0; i < report.Issues.Count; i++) output.WriteLine(report.Issues[i].Message);
    }
}
