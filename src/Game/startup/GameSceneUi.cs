using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The game's page canvases: main menu, in-level overlay, level complete and level failed.</summary>
public static class GameSceneUi
{
    private static readonly Color Gold = new(1f, 0.82f, 0.25f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    private static readonly Color ButtonGreen = new(0.3f, 0.75f, 0.35f);

    public static UIController Build(World world)
    {
        var root = new SceneObject(world, "UI");
        var controller = root.AddComponent<UIController>();

        var menu = Page<UIMainMenu>(world, root, "UIMainMenu", 10);
        menu.playButton = FullScreenButton(world, menu.SceneObject, "Play Button");
        var prompt = Label(world, menu.SceneObject, "Tap To Play", "TAP TO PLAY", 90f, new Vector2(0f, -520f), Color.White);
        menu.tapToPlayRect = prompt.GetComponent<RectTransform>();

        var game = Page<UIGame>(world, root, "UIGame", 5);
        var dragArea = new SceneObject(world, "Input Area", game.Transform);
        Stretch(dragArea.AddComponent<RectTransform>());
        dragArea.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        game.inputHandler = dragArea.AddComponent<InputHandler>();
        game.inputHandler.dragSensitivity = 6f;

        var complete = Page<UIComplete>(world, root, "UIComplete", 20);
        Background(world, complete.SceneObject);
        complete.levelCompleteLabel = Label(world, complete.SceneObject, "Level Complete", "LEVEL COMPLETE", 110f, new Vector2(0f, 350f), Gold).GetComponent<Text>();
        complete.rewardAmountText = Label(world, complete.SceneObject, "Reward", "+0", 90f, new Vector2(0f, 100f), Color.White).GetComponent<Text>();
        (complete.noThanksButton, complete.noThanksButtonText) = TextButton(world, complete.SceneObject, "Continue Button", UIComplete.CONTINUE_TEXT, new Vector2(0f, -400f));

        var failed = Page<UIGameOver>(world, root, "UIGameOver", 20);
        Background(world, failed.SceneObject);
        failed.levelFailed = Label(world, failed.SceneObject, "Level Failed", "LEVEL FAILED", 110f, new Vector2(0f, 300f), new Color(1f, 0.35f, 0.3f)).GetComponent<Text>();
        (failed.noThanksButton, failed.noThanksText) = TextButton(world, failed.SceneObject, "Continue Button", "CONTINUE", new Vector2(0f, -400f));

        return controller;
    }

    private static T Page<T>(World world, SceneObject root, string name, int sortOrder) where T : UIPage, new()
    {
        var page = new SceneObject(world, name, root.Transform);
        var canvas = page.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        page.AddComponent<CanvasScaler>();
        Stretch(page.AddComponent<RectTransform>());
        page.AddComponent<GraphicRaycaster>();
        return page.AddComponent<T>();
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static void Background(World world, SceneObject page)
    {
        var bg = new SceneObject(world, "Background", page.Transform);
        Stretch(bg.AddComponent<RectTransform>());
        bg.AddComponent<Image>().Color = Shade;
    }

    private static Button FullScreenButton(World world, SceneObject page, string name)
    {
        var o = new SceneObject(world, name, page.Transform);
        Stretch(o.AddComponent<RectTransform>());
        var image = o.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        var button = o.AddComponent<Button>();
        button.ColorTint = false;
        return button;
    }

    private static SceneObject Label(World world, SceneObject page, string name, string text, float size, Vector2 position, Color color)
    {
        var o = new SceneObject(world, name, page.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(1000f, size * 1.6f);
        var label = o.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.RaycastTarget = false;
        label.OutlineWidth = 4f;
        return o;
    }

    private static (Button, Text) TextButton(World world, SceneObject page, string name, string text, Vector2 position)
    {
        var o = new SceneObject(world, name, page.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(560f, 170f);
        var image = o.AddComponent<Image>();
        image.Color = ButtonGreen;
        image.Rounded = 40f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(world, o, "Text", text, 70f, Vector2.Zero, Color.White).GetComponent<Text>()!;
        return (button, label);
    }
}
