/*
 * Builds the first scene in code: it reads the module settings, registers the system message
 * template, puts up the loading screen and then creates the initializer. Activating the
 * initializer's object comes last, because Initializer.OnCreated runs the modules at once and they
 * need the settings and the template in place. The loading screen then follows GameLoading's
 * events through LoadingGraphics.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>Scene 0: the persistent start-up object and the loading screen.</summary>
public static class LoadingScene
{
    public const string NAME = "Loading";

    public static void Build(World world)
    {
        var settingsJson = world.Content.LoadText(ProjectInitSettings.CONTENT_PATH);
        ProjectInitSettings settings;
        if (settingsJson is null)
        {
            world.Log.Error($"{ProjectInitSettings.CONTENT_PATH} is missing from the content folder {world.Content.Root}; no module will start.");
            // An empty module list keeps start-up going: no module runs, yet the initializer still
            // starts the loading sequence on its first frame.
            settings = new ProjectInitSettings();
        }
        else
        {
            settings = ProjectInitSettings.Parse(settingsJson, world.Log);
        }

        // Must come before the host is activated, since InitializerInitModule looks the template
        // up while the modules run.
        SystemMessageTemplate.Register(world.Templates);
        BuildLoadingScreen(world);

        var host = new SceneObject(world, "Initializer");
        // Kept inactive until initSettings is assigned; OnCreated copies and runs the settings,
        // and with null it would skip every module without an error.
        host.SetActive(false);
        var initializer = host.AddComponent<Initializer>();
        initializer.initSettings = settings;
        // The game scene's content is read on a worker thread while this screen shows.
        host.AddComponent<ContentReadAheadStarter>();
        host.SetActive(true);
    }

    private static void BuildLoadingScreen(World world)
    {
        var root = new SceneObject(world, "Loading Screen");
        // Inactive while it is being put together, because LoadingGraphics.OnCreated reads
        // canvasScaler and loadingText, which are set only at the end.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var scaler = root.AddComponent<CanvasScaler>();
        var rootRect = root.AddComponent<RectTransform>();
        Stretch(rootRect);

        var background = new SceneObject(world, "Background", root.Transform);
        Stretch(background.AddComponent<RectTransform>());
        var image = background.AddComponent<Image>();
        image.Color = new Color(0.09f, 0.12f, 0.2f);

        var title = new SceneObject(world, "Title", root.Transform);
        var titleRect = title.AddComponent<RectTransform>();
        titleRect.AnchoredPosition = new Vector2(0f, 220f);
        titleRect.SizeDelta = new Vector2(1000f, 200f);
        var titleText = title.AddComponent<Text>();
        titleText.Value = "SQUAD RUNNER";
        titleText.FontSize = 110f;
        titleText.Color = new Color(1f, 0.82f, 0.25f);

        var label = new SceneObject(world, "Loading Text", root.Transform);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.AnchoredPosition = new Vector2(0f, -380f);
        labelRect.SizeDelta = new Vector2(1000f, 120f);
        var text = label.AddComponent<Text>();
        text.FontSize = 60f;
        text.Color = Color.White;

        // Only the label and the background are handed over for fading; the title stays until the
        // whole root is destroyed.
        var graphics = root.AddComponent<LoadingGraphics>();
        graphics.loadingText = text;
        graphics.backgroundImage = image;
        graphics.canvasScaler = scaler;
        root.SetActive(true);
    }

    /// <summary>
    /// Fills the parent: the anchors span it from corner to corner, and a zero SizeDelta adds
    /// nothing to that span.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
