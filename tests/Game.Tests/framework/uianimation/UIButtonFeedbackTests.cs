/*
 * Drives a button with synthetic pointer events and checks the scale it has settled at 30 frames
 * after each change of state. The expected values come from the feedback component's own fields,
 * so retuning those does not break the test.
 */
using Corvel;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Startup;

namespace Game.Tests.Framework.UIAnimation;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class UIButtonFeedbackTests
{
    [Fact]
    public void A_button_grows_under_the_pointer_sinks_when_pressed_and_rests_when_disabled()
    {
        using var game = new GameSceneFixture();
        var canvas = new SceneObject(game.World, "Canvas");
        canvas.AddComponent<Canvas>().SortOrder = 5000; // above the game scene's pages
        canvas.AddComponent<GraphicRaycaster>();
        canvas.AddComponent<RectTransform>().Stretch();
        var o = new SceneObject(game.World, "Button", canvas.Transform);
        o.AddComponent<RectTransform>();
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var feedback = o.AddComponent<UIButtonFeedback>();
        game.Frames(1);
        var centre = o.GetComponent<RectTransform>()!.ScreenPosition;

        // Move and Down share this centre, so the press lands on a button that is already hovered.
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Move, centre));
        game.Frames(30);
        Assert.Equal(feedback.hoverScale, o.Transform.LocalScale.X, 2);
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Down, centre));
        game.Frames(30);
        Assert.Equal(feedback.pressedScale, o.Transform.LocalScale.X, 2);
        // No Up or leaving Move is sent: the pointer still presses the button, so the return to
        // scale 1 has to come from Interactable alone.
        button.Interactable = false;
        game.Frames(30);
        Assert.Equal(1f, o.Transform.LocalScale.X, 2);
    }
}
