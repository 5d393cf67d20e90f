/*
 * Tests the online screens' text lookup, the short feedback message and the loader that opens
 * views from a path. A view comes either from a template registered in the world or from a JSON
 * file under Resources/UI, so a test sets up one of these before it calls Load. OnlineFeedback and
 * OnlineViewLoader keep static state, which is cleared before and after each test. Time moves only
 * when a test runs frames, and errors are collected by a log sink.
 */
using Brisko.Online;
using Engine;
using Engine.Diagnostics;
using Engine.UI;

namespace Game.Tests.Online.Views;

/// <summary>
/// The feedback host and the list of loaded views are static, so these tests must not overlap with
/// others that use them; xUnit runs a collection one test at a time.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class OnlineViewsTests : IDisposable
{
    /// <summary>
    /// One frame lasts a sixtieth of a second, so Frames(60) is one second of real time.
    /// </summary>
    private const double FRAME = 1.0 / 60.0;

    /// <summary>
    /// The random name gives each test a content folder of its own, so a view file written by one
    /// cannot be found by another.
    /// </summary>
    private readonly string contentDirectory = Path.Combine(Path.GetTempPath(), "corvel-views-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();
    private readonly World world;

    /// <summary>
    /// Static state is dropped first, so that nothing still points to an earlier world. The folder
    /// exists before the world that reads it, and the sink is added before Bind so that errors from
    /// then on are captured.
    /// </summary>
    public OnlineViewsTests()
    {
        OnlineFeedback.UnloadStatic();
        OnlineViewLoader.UnloadStatic();
        Directory.CreateDirectory(Path.Combine(contentDirectory, "Resources", "UI"));
        world = new World(new WorldOptions { ContentDirectory = contentDirectory, DataDirectory = contentDirectory });
        world.Log.AddSink(log);
        OnlineFeedback.Bind(world);
    }

    /// <summary>
    /// The statics let go of this world's objects before its folder is deleted.
    /// </summary>
    public void Dispose()
    {
        OnlineFeedback.UnloadStatic();
        OnlineViewLoader.UnloadStatic();
        Directory.Delete(contentDirectory, recursive: true);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) world.Frame(FRAME);
    }

    /// <summary>
    /// The name is given without folder or extension: "CodeBox" becomes Resources/UI/CodeBox.json
    /// and is opened as "UI/CodeBox". Write the file before calling Load.
    /// </summary>
    private void WriteView(string name, string json) => File.WriteAllText(Path.Combine(contentDirectory, "Resources", "UI", name + ".json"), json);

    /// <summary>
    /// Null gives an empty text. The lookup is exact: "Payment canceled." with its full stop is no
    /// key and passes through, and so does the upper-case form.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("payment_canceled", "Payment canceled")]
    [InlineData("gift_separator", ", ")]
    [InlineData("Payment canceled.", "Payment canceled.")]
    [InlineData("PAYMENT_CANCELED", "PAYMENT_CANCELED")]
    public void A_key_of_the_table_gives_its_text_and_any_other_text_comes_back_unchanged(string? key, string expected) =>
        Assert.Equal(expected, OnlineText.Get(key));

    [Fact]
    public void Feedback_shows_the_text_of_a_key_for_one_point_two_seconds_and_a_new_message_restarts_the_time()
    {
        OnlineFeedback.Show("payment_canceled");
        var host = OnlineFeedback.Host!;
        Assert.Equal("Payment canceled", host.CurrentMessage);
        Assert.Equal("[ONLINE FEEDBACK]", host.SceneObject.Name);
        Assert.Equal(6000, host.GetComponent<Canvas>()!.SortOrder);
        Assert.Same(world.Scenes.Persistent, host.SceneObject.Scene);

        // Game time stopped (a pause) does not hold the message on screen.
        world.Time.TimeScale = 0f;
        // The first message has been up for 1.0 s when the second replaces it. After 60 more
        // frames 2.0 s have passed in all, beyond 1.2 s, so the second is still visible only
        // because Show restarted the time.
        Frames(60);
        OnlineFeedback.Show("Another purchase is already being processed.");
        Frames(60);
        Assert.Equal("Another purchase is already being processed.", host.CurrentMessage);
        // 60 + 15 = 75 frames make 1.25 s for the second message, just over its 1.2 s.
        Frames(15);
        Assert.Null(host.CurrentMessage);
        // The host outlives its message and is used again for the next one.
        Assert.Same(host, OnlineFeedback.Host);
    }

    [Fact]
    public void A_path_without_a_view_logs_the_error_and_adds_nothing()
    {
        // Neither a template nor a file exists for this path. The caller gets null and has to
        // check for it, since Load logs the failure instead of throwing.
        Assert.Null(OnlineViewLoader.Load("UI/Nowhere", 2200));
        Assert.Contains("[OnlineServices] Missing UI prefab: UI/Nowhere", log.Errors);
        Assert.Empty(OnlineViewLoader.LoadedViews);
    }

    [Fact]
    public void A_registered_view_opens_over_everything_and_clear_closes_those_still_open()
    {
        // A registered template is enough for Load; no view file is written in this test.
        world.Templates.Register(new Template("UI/Plain", (w, parent) => new SceneObject(w, "Plain", parent)));
        var first = OnlineViewLoader.Load("UI/Plain", 2200)!;
        var second = OnlineViewLoader.Load("UI/Plain", 2300)!;
        var canvas = first.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(2200, canvas.SortOrder);
        Assert.NotNull(first.GetComponent<GraphicRaycaster>());
        Assert.Same(world.Scenes.Persistent, first.Scene);
        // The loader tracks open views in the order they were loaded, even when both come from the
        // same path.
        Assert.Equal([first, second], OnlineViewLoader.LoadedViews);

        first.Destroy(); // closed by its owner
        Frames(1);
        // The first view is already destroyed, so Clear has to cope with it and still close the
        // second. A frame runs after each step before the result is checked.
        OnlineViewLoader.Clear();
        Frames(1);
        Assert.Empty(OnlineViewLoader.LoadedViews);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void A_view_file_in_the_content_builds_its_named_parts()
    {
        WriteView("CodeBox", """
            { "name": "CodeBox", "stretch": true, "children": [
                { "name": "Shade", "stretch": true, "image": { "color": "#00000099" } },
                { "name": "Field", "size": [800, 120], "position": [0, 100], "text": { "value": "", "size": 48 },
                  "inputField": { "limit": 128, "placeholder": "Hint" },
                  "children": [ { "name": "Hint", "stretch": true, "text": { "value": "Enter a code", "color": "#FFFFFF80" } } ] },
                { "name": "Redeem", "size": [500, 150], "image": { "color": "#4CC254", "rounded": 50 }, "button": {},
                  "children": [ { "name": "Label", "stretch": true, "text": { "value": "REDEEM", "bold": true, "align": "MiddleCenter" } } ] }
            ] }
            """);
        var view = OnlineViewLoader.Load("UI/CodeBox", 2200)!;
        Assert.Empty(log.Errors);
        // The opened object is named after its path, not after the "name" of the file's root node.
        Assert.Equal("UI/CodeBox", view.Name);
        var field = view.GetComponentInChildren<InputField>()!;
        Assert.Equal(128, field.CharacterLimit);
        // The "placeholder" in the file is the name of a child node; the field ends up with that
        // child's text component.
        Assert.Equal("Enter a code", field.Placeholder!.Value);
        var button = view.GetComponentInChildren<Button>()!;
        Assert.Equal("Redeem", button.SceneObject.Name);
        // The last two digits of #00000099 are the opacity: hex 99 is 153, and 153 / 255 = 0.6.
        // Child 0 is Shade, as children keep the order of the file.
        Assert.Equal(new Color(0f, 0f, 0f, 0.6f), view.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData("""{ "name": "V", "children": [ { "size": [1, 2] } ] }""", "child 0 of node \"V\" needs a \"name\".")]
    [InlineData("""{ "name": "V", "size": [1] }""", "node \"V\": \"size\" must be two numbers, as [x, y].")]
    [InlineData("""{ "name": "V", "button": {} }""", "node \"V\": a \"button\" needs an \"image\" on the same node.")]
    [InlineData("""{ "name": "V", "image": { "color": "red" } }""", "node \"V\": \"color\" \"red\" is not a colour such as \"#1A2040\" or \"#1A2040CC\".")]
    [InlineData("""{ "name": "V", "text": { "align": "Up" } }""", "node \"V\": \"align\" \"Up\" is not one of TopLeft, TopCenter, TopRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight.")]
    public void A_broken_view_file_names_the_node_and_the_rule_and_opens_nothing(string json, string rule)
    {
        WriteView("Broken", json);
        Assert.Null(OnlineViewLoader.Load("UI/Broken", 2200));
        // Two errors are expected: one names the file, the node and the broken rule, the other is
        // the same message a missing view gives. The view is not opened in part.
        Assert.Contains("[OnlineServices] Resources/UI/Broken.json: " + rule, log.Errors);
        Assert.Contains("[OnlineServices] Missing UI prefab: UI/Broken", log.Errors);
        Assert.Empty(OnlineViewLoader.LoadedViews);
    }

    [Fact]
    public void A_view_file_nested_without_end_is_refused_without_escaping()
    {
        // Each of the 200 levels opens an object and an array, so the leaf lies inside 400 open
        // brackets. The loader must turn this into a logged error and null, not an exception.
        var deep = string.Concat(Enumerable.Repeat("{ \"name\": \"n\", \"children\": [", 200)) + "{ \"name\": \"leaf\" }" + string.Concat(Enumerable.Repeat("] }", 200));
        WriteView("Deep", deep);
        Assert.Null(OnlineViewLoader.Load("UI/Deep", 2200));
        // Only the start of the message is compared, since the wording after the file name is not
        // part of what this test fixes.
        Assert.Contains(log.Errors, e => e.StartsWith("[OnlineServices] Resources/UI/Deep.json", StringComparison.Ordinal));
    }
}
