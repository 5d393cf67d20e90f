using Engine.Diagnostics;

namespace Corvel;

/// <summary>Everything wrong with the loaded content, collected while it loads so the game can say so at start-up.</summary>
public sealed class ContentReport
{
    private readonly List<ContentIssue> issues = new();

    public IReadOnlyList<ContentIssue> Issues => issues;

    public bool IsClean => issues.Count == 0;

    public void Add(string file, string record, string rule) => issues.Add(new ContentIssue(file, record, rule));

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
}
