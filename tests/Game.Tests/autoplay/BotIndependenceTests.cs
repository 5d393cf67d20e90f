/*
 * Searches the game's sources as plain text for the names of the bot's types, so a mention in a
 * comment or string counts too.
 */
namespace Game.Tests.Autoplay;

/// <summary>The bot depends on the game, never the other way round.</summary>
public sealed class BotIndependenceTests
{
    private static string GameSources()
    {
        // Climbs from the test binaries to the folder holding the solution file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CorvelRunner.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Game");
    }

    [Fact]
    public void No_game_code_outside_the_bot_names_a_type_of_the_bot()
    {
        var root = GameSources();
        var botDir = Path.Combine(root, "autoplay");
        var botTypes = Directory.GetFiles(botDir, "*.cs").Select(Path.GetFileNameWithoutExtension).ToArray();
        // Guards against an empty or wrong list of names, with which the search would pass without
        // checking anything.
        Assert.Contains("GateScore", botTypes);
        var offenders = new List<string>();
        foreach (var file in Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // The trailing separator keeps a sibling folder whose name merely begins with
            // "autoplay" in the search.
            if (file.StartsWith(botDir + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            foreach (var type in botTypes)
                if (System.Text.RegularExpressions.Regex.IsMatch(text, $@"\b{type}\b")) offenders.Add($"{Path.GetRelativePath(root, file)} names {type}");
        }
        Assert.Empty(offenders);
    }
}
