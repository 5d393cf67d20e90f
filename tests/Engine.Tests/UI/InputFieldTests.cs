/*
 * Checks how an input field gains and loses focus and what typed text becomes of it. Taps focus
 * the field, and Type queues characters on the world's input and runs one frame to deliver them.
 * Typing thus depends on a tap having come first.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class InputFieldTests
{
    private static void Type(UiFixture ui, string chars)
    {
        foreach (var c in chars) ui.World.Input.AddTypedCharacter(c);
        ui.Frame();
    }

    [Fact]
    public void Click_focuses_typing_respects_limit_and_filter_backspace_and_enter_end_the_edit()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var box = ui.Element("code", canvas.SceneObject, Vector2.Zero, new Vector2(600f, 120f));
        var field = box.AddComponent<InputField>();
        var label = ui.Element("text", box.SceneObject, Vector2.Zero, new Vector2(600f, 120f), image: false).AddComponent<Text>();
        var placeholder = ui.Element("hint", box.SceneObject, Vector2.Zero, new Vector2(600f, 120f), image: false).AddComponent<Text>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.CharacterLimit = 5;
        field.Content = InputFieldContent.Alphanumeric;
        var ended = new List<string>();
        field.EditEnded += ended.Add;

        Type(ui, "abc");
        Assert.Equal("", field.Value); // not focused yet

        ui.Tap(270f, 480f);
        Assert.True(field.IsFocused);
        Assert.True(label.ShowsCaret);
        // The filter drops the dash, spaces, brackets and tab, leaving abcdEFG, and the limit of 5
        // cuts that to abcdE.
        Type(ui, "ab-c <d>\tEFG");
        Assert.Equal("abcdE", field.Value);
        Assert.Equal("abcdE", label.Value);
        Assert.False(label.RichText);
        Assert.False(placeholder.Enabled);

        // Three backspaces leave ab, and X is appended within the same frame.
        Type(ui, "\b\b\bX");
        Assert.Equal("abX", field.Value);
        // Enter ends the edit at once, so the Y behind it in the same batch is ignored and
        // EditEnded reports abX once.
        Type(ui, "\nY");
        Assert.False(field.IsFocused);
        Assert.Equal(["abX"], ended);
        Assert.Equal("abX", field.Value);

        field.Value = "";
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void Pressing_elsewhere_or_hiding_the_field_drops_the_focus()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var field = ui.Element("field", canvas.SceneObject, Vector2.Zero, new Vector2(600f, 120f)).AddComponent<InputField>();

        ui.Tap(270f, 480f);
        Assert.True(field.IsFocused);
        ui.Tap(10f, 10f);
        Assert.False(field.IsFocused);

        ui.Tap(270f, 480f);
        field.SceneObject.SetActive(false);
        // No frame runs in between: deactivating the object must release the focus immediately.
        Assert.Null(ui.World.Ui.Focused);

        field.SceneObject.SetActive(true);
        // The field is active again, so only Interactable can stop this tap from focusing it.
        field.Interactable = false;
        ui.Tap(270f, 480f);
        Assert.False(field.IsFocused);
    }
}
