/*
 * Checks how pointer input finds a button and what the button then does. The tests set up an event
 * system and canvases, then use PointerFrame and ClickAt to move the pointer and run frames, a
 * click taking one frame for the press and one for the release. AddButton gives each button the
 * same 100×100 square in the corner of its canvas, so which of them is hit depends on drawing
 * order, and (300, 300) lies outside them.
 */
using System.Numerics;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Brambleway.Engine.Tests.UI;

public class PointerTests : UITest
{
    [Fact]
    public void A_click_goes_to_the_top_most_target_higher_sorting_order_first_then_later_drawn()
    {
        EventSystem();
        var clicks = new List<string>();
        SceneObject front = Canvas("Front", sortingOrder: 10);
        SceneObject back = Canvas("Back", sortingOrder: 0);
        AddButton(back, "back.later", clicks);
        AddButton(front, "front.earlier", clicks);
        AddButton(front, "front.later", clicks);
        // Drawn last in the front canvas and so on top, yet with RaycastTarget off it must not
        // catch the clicks meant for the buttons beneath.
        Fill(Box(front, "not.a.target", 0, 0, 100, 100)).RaycastTarget = false;

        ClickAt(50, 50);
        // From here each change takes away the current top target, so the next click falls to the
        // one below: first within the front canvas, then to the back canvas.
        front.FindChild("front.later")!.SetActive(false);
        ClickAt(50, 50);
        front.SetActive(false);
        ClickAt(50, 50);

        Assert.Equal(["front.later", "front.earlier", "back.later"], clicks);
    }

    [Fact]
    public void A_canvas_without_a_raycaster_lets_the_pointer_through()
    {
        EventSystem();
        var clicks = new List<string>();
        AddButton(Canvas("Back"), "back", clicks);
        AddButton(Canvas("Front", sortingOrder: 1, raycaster: false), "front", clicks);

        // Front is drawn above Back and covers it, but without a GraphicRaycaster its graphics are
        // not hit.
        ClickAt(10, 10);

        Assert.Equal(["back"], clicks);
    }

    [Fact]
    public void A_click_on_a_child_label_reaches_the_button_above_it_and_only_a_press_released_over_it_clicks()
    {
        EventSystem();
        var clicks = new List<string>();
        Button button = AddButton(Canvas("Canvas"), "button", clicks);
        SceneObject label = Box(button.SceneObject, "label", 0, 0, 50, 20);
        label.AddComponent<Text>().Value = "OK";

        // The label covers (10, 10) and is drawn over the button's image, so the click has to pass
        // up from child to parent.
        ClickAt(10, 10);
        // Neither a press dragged off the button nor one begun outside and released on it counts,
        // so the click above stays the only one.
        PointerFrame(10, 10, down: true);
        PointerFrame(300, 300, down: false);
        PointerFrame(300, 300, down: true);
        PointerFrame(10, 10, down: false);

        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void Hover_and_press_show_in_the_button_state_and_tint()
    {
        EventSystem();
        Button button = AddButton(Canvas("Canvas"), "button", new List<string>());
        Image image = button.SceneObject.GetComponent<Image>()!;

        PointerFrame(10, 10, down: false);
        Assert.Equal((SelectionState.Highlighted, Button.HighlightedTint), (button.State, Recording.UIItems[0].Color));
        PointerFrame(10, 10, down: true);
        Assert.Equal((SelectionState.Pressed, Button.PressedTint), (button.State, Recording.UIItems[0].Color));
        // Still held, but no longer over the button: it goes back to Normal before the release.
        PointerFrame(300, 300, down: true);
        Assert.Equal(SelectionState.Normal, button.State);
        PointerFrame(300, 300, down: false);
        button.Interactable = false;
        Step();
        Assert.Equal((SelectionState.Disabled, Button.DisabledTint), (button.State, Recording.UIItems[0].Color));
        // The tint reaches the drawn item only; the Image keeps its own colour.
        Assert.Equal(Assets.Color.White, image.Color);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_clicks_once_where_it_was_pressed_and_leaves_the_button_highlighted()
    {
        EventSystem();
        var clicks = new List<string>();
        Button button = AddButton(Canvas("Canvas"), "button", clicks);
        PointerFrame(10, 10, down: false);

        Pointer.Press(0);
        Pointer.Release(0);
        Step();
        Assert.Equal(["button"], clicks);
        Assert.Equal((SelectionState.Highlighted, Button.HighlightedTint), (button.State, Recording.UIItems[0].Color));
        Step();
        Assert.Single(clicks);

        // Pressed and released on the button, while the frame's pointer is already elsewhere.
        Pointer.Press(0);
        Pointer.Release(0);
        Pointer.Position = new Vector2(300, 300);
        Step();
        // Pressed on the button, released beside it.
        Pointer.Position = new Vector2(10, 10);
        Pointer.Press(0);
        Pointer.Position = new Vector2(300, 300);
        Pointer.Release(0);
        Step();

        // The second click comes from the press and release at (10, 10), judged by the position of
        // the events and not by the frame's (300, 300). The last pair is released at (300, 300)
        // and adds nothing.
        Assert.Equal(["button", "button"], clicks);
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void Click_actions_can_be_added_to_or_replaced_and_a_throwing_action_does_not_stop_the_others()
    {
        EventSystem();
        Button button = AddButton(Canvas("Canvas"), "button", new List<string>());
        var calls = new List<string>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("added"));
        ClickAt(10, 10);

        var replacement = new ClickEvent();
        replacement.AddListener(() => calls.Add("replacement"));
        // Assigning OnClick drops the earlier listeners, the throwing one included, which is why a
        // single exception is logged over both clicks.
        button.OnClick = replacement;
        ClickAt(10, 10);

        Assert.Equal(["added", "replacement"], calls);
        Assert.Contains("boom", Assert.Single(Captured.Messages(LogType.Exception)));
    }

    [Fact]
    public void A_not_interactable_button_does_not_click()
    {
        EventSystem();
        var clicks = new List<string>();
        AddButton(Canvas("Canvas"), "button", clicks).Interactable = false;

        ClickAt(10, 10);

        Assert.Empty(clicks);
    }

    /// <summary>
    /// The listener records the button's name, so the list shows which button was clicked and in
    /// what order; Fill gives the raycaster a graphic to hit.
    /// </summary>
    private static Button AddButton(SceneObject canvas, string name, List<string> clicks)
    {
        SceneObject obj = Box(canvas, name, 0, 0, 100, 100);
        Fill(obj);
        Button button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }
}
