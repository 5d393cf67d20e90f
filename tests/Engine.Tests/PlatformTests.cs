/*
 * Checks link opening, focus events and the interop registry, each in a test of its own with small
 * fakes defined here. Links go to a recording opener instead of a browser, and focus changes are
 * collected in a list so that their number and timing can be compared.
 */
using Engine.Platform;

namespace Engine.Tests;

public sealed class PlatformTests
{
    /// <summary>
    /// Reports success for whatever it gets, so a false from OpenUrl cannot have come from the
    /// opener.
    /// </summary>
    private sealed class RecordingOpener : IBrowserOpener
    {
        public readonly List<Uri> Opened = new();

        public bool Open(Uri uri)
        {
            Opened.Add(uri);
            return true;
        }
    }

    [Theory]
    [InlineData("https://example.org/terms", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_http_and_https_links_reach_the_browser(string url, bool opened)
    {
        var world = TestWorlds.Create();
        var opener = new RecordingOpener();
        world.Application.BrowserOpener = opener;
        Assert.Equal(opened, world.Application.OpenUrl(url));
        // The count shows that a refused link never got as far as the opener.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void Focus_changes_arrive_at_the_end_of_a_frame_once_per_change()
    {
        var world = TestWorlds.Create();
        var seen = new List<bool>();
        world.Application.FocusChanged += seen.Add;
        world.Application.NotifyFocus(false);
        // Repeats the same state, so it must add no second entry to the list.
        world.Application.NotifyFocus(false);
        Assert.Empty(seen);
        world.Frame(1 / 60.0);
        world.Application.NotifyFocus(true);
        world.Frame(1 / 60.0);
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void Interop_creates_registered_classes_and_reports_absent_ones()
    {
        var registry = new InteropRegistry();
        registry.Register("com.example.Thing", _ => new Echo());
        Assert.True(registry.TryCreate("com.example.Thing", out var thing));
        Assert.Equal("hi", thing!.Call("echo", "hi"));
        Assert.False(registry.TryCreate("android.os.Vibrator", out var none));
        Assert.Null(none);
    }

    private sealed class Echo : IInteropObject
    {
        /// <summary>
        /// Reads args[0] for "echo" only; other method names give null.
        /// </summary>
        public object? Call(string method, params object?[] args) => method == "echo" ? args[0] : null;
    }
}
