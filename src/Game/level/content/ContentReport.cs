using Engine.Diagnostics;

namespace Corvel;

/// <summary>Everything wrong with the loaded content, collected while it loads so the game can say so at start-up.</summary>
public sealed partial class ContentReport
{
    /// <summary>The most breaches of one rule in one file that are listed; the rest are counted in one more line.</summary>
    public const int MAX_PER_RULE = 20;

    private readonly List<ContentIssue> issues = new();
    // Per file and rule (its words without the names and numbers): how many breaches, and where the count line stands.
    private readonly Dictionary<(string File, string Rule), (int Count, int Summary)> rules = new();

    public IReadOnlyList<ContentIssue> Issues => issues;

    public bool IsClean => issues.Count == 0;

    public void Add(string file, string record, string rule)
    {
        var key = (file, RuleWords(rule));
        rules.TryGetValue(key, out var seen);
        var count = seen.Count + 1;
        if (count <= MAX_PER_RULE)
        {
            issues.Add(new ContentIssue(file, record, rule));
            rules[key] = (count, -1);
            return;
        }
        var summary = seen.Summary;
        var line = new ContentIssue(file, "", $"{count - MAX_PER_RULE} more like this: {rule}");
        if (summary < 0)
        {
            summary = issues.Count;
            issues.Add(line);
        }
        else
        {
            issues[summary] = line;
        }
        rules[key] = (count, summary);
    }

    public bool Contains(string fragment)
    {
        for (var i = 0; i < issues.Count; i++)
            if (issues[i].Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Writes every breach at error level, prefixed "[Content] ".</summary>
    public void LogTo(Log log)
    {
        for (var i = 0; i < issues.Count; i++) log.Error("[Content] " + issues[i].Message);
    }

    // "gate #3 overlaps gate #1 at z=20" and "gate #9 overlaps gate #2 at z=40" break one rule.
    private static string RuleWords(string rule) => RuleValues().Replace(rule, "#");

    [System.Text.RegularExpressions.GeneratedRegex("\"[^\"]*\"|'[^']*'|[-+]?[0-9]+([.,][0-9]+)*")]
    private static partial System.Text.RegularExpressions.Regex RuleValues();
}
