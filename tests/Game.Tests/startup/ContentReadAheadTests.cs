/*
 * Checks that level content read in advance equals content read on demand. Start begins a read for
 * a world and Take hands over the result, or reads then and there when nothing was started; a
 * result is handed out once, and templates replaced in between must show up in it.
 */
using Corvel.Tests.Level;
using Engine;

namespace Corvel.Tests.Startup;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class ContentReadAheadTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Flattens content into one text of level names with gate counts, gate ids with template
    /// names, and the numbers of upgrades and issues, so two separate copies can be compared by
    /// value.
    /// </summary>
    private static string Describe(ContentReadAhead.Content c) =>
        string.Join("|", c.Levels!.levels.Select(l => l.SourceName + ":" + l.gatesData.Count))
        + "#" + string.Join("|", c.Levels.gatesData.Select(g => g.id + "=" + g.template?.Name))
        + "#" + c.Upgrades!.upgrades.Length + "#" + c.Report.Issues.Count;

    [Fact]
    public void Content_read_ahead_is_what_reading_now_gives_and_is_taken_once()
    {
        var now = ContentReadAhead.Take(f.World);
        ContentReadAhead.Start(f.World);
        var ahead = ContentReadAhead.Take(f.World);
        Assert.NotSame(now.Levels, ahead.Levels);
        Assert.Equal(Describe(now), Describe(ahead));
        Assert.NotEmpty(ahead.Levels!.levels);
        Assert.NotSame(ahead.Levels, ContentReadAhead.Take(f.World).Levels); // the next build reads its own copy
    }

    [Fact]
    public void A_template_the_content_names_that_changes_after_the_start_is_read_again()
    {
        ContentReadAhead.Start(f.World);
        var gate = f.World.Templates.Find(GateModels.NUMERICAL)!;
        // Same name but a new object, so only a reference check can tell whether the gates were
        // bound again.
        var replaced = new Template(gate.Name, (w, p) => gate.Instantiate(w, p));
        f.World.Templates.Register(replaced);
        var content = ContentReadAhead.Take(f.World);
        var numerical = content.Levels!.gatesData.Where(g => g.templateName == GateModels.NUMERICAL).ToList();
        Assert.NotEmpty(numerical);
        Assert.All(numerical, g => Assert.Same(replaced, g.template));
    }
}
