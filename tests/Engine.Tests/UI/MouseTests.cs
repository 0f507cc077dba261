/*
 * Checks how Mouse turns the state and the events of a scripted pointer into per-frame answers.
 * The tests change Pointer, which the base class sets as Mouse.Source, and nothing shows in Mouse
 * until Step runs a frame that polls it. Setting Buttons changes the held state alone, while Press
 * and Release also record events with the position of that moment.
 */
using System.Numerics;
using Brambleway.Engine.Input;

namespace Brambleway.Engine.Tests.UI;

public class MouseTests : UITest
{
    [Fact]
    public void A_press_and_a_release_are_each_reported_on_the_one_frame_whose_poll_shows_them()
    {
        var seen = new List<(bool Held, bool Down, bool Up)>();
        void Frame(MouseButtons buttons)
        {
            Pointer.Buttons = buttons;
            Step();
            seen.Add((Mouse.GetButton(0), Mouse.GetButtonDown(0), Mouse.GetButtonUp(0)));
        }

        Frame(MouseButtons.None);
        Frame(MouseButtons.Left);
        Frame(MouseButtons.Left | MouseButtons.Right);
        Frame(MouseButtons.None);
        Frame(MouseButtons.None);

        Assert.Equal([(false, false, false), (true, true, false), (true, false, false), (false, false, true), (false, false, false)], seen);
        // The right button was let go in the fourth frame, so in the fifth its up report is
        // already over.
        Assert.True(Mouse.GetButtonUp(1) is false && Mouse.GetButton(2) is false);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_go_down_and_up_in_the_next_frame_once()
    {
        Step();
        Pointer.Position = new Vector2(5, 6);
        Pointer.Press(0);
        Pointer.Position = new Vector2(7, 8);
        Pointer.Release(0);
        // Changes that change nothing are not reported.
        Pointer.Release(1);

        Step();
        // Down and up are both true while held is false, since the poll finds the button released
        // but both events belong to this frame.
        Assert.Equal((false, true, true), (Mouse.GetButton(0), Mouse.GetButtonDown(0), Mouse.GetButtonUp(0)));
        Assert.Equal([new ButtonEvent(0, true, new Vector2(5, 6)), new ButtonEvent(0, false, new Vector2(7, 8))], Mouse.ButtonEvents);
        Assert.False(Mouse.GetButtonUp(1));

        Step();
        Assert.Equal((false, false, false), (Mouse.GetButton(0), Mouse.GetButtonDown(0), Mouse.GetButtonUp(0)));
        Assert.Empty(Mouse.ButtonEvents);
    }

    [Fact]
    public void Held_changes_no_event_explains_are_added_after_the_recorded_ones()
    {
        Pointer.Buttons = MouseButtons.Right;
        Step();
        // A release and a new press of the left button, and the right button let go unrecorded.
        Pointer.Press(0);
        Pointer.Release(0);
        Pointer.Press(0);
        Pointer.Buttons = MouseButtons.Left;

        Step();

        // Left ends held, as its last recorded event says, so only the right button's release has
        // to be added, behind the recorded events.
        Assert.Equal([(0, true), (0, false), (0, true), (1, false)], Mouse.ButtonEvents.Select(static e => (e.Button, e.IsDown)));
        Assert.True(Mouse.GetButton(0) && Mouse.GetButtonDown(0) && Mouse.GetButtonUp(0) && Mouse.GetButtonUp(1));
    }

    [Fact]
    public void The_position_is_the_one_polled_at_the_start_of_the_frame()
    {
        Pointer.Position = new Vector2(3, 4);
        Assert.Equal(Vector2.Zero, Mouse.Position);

        Step();

        Assert.Equal(new Vector2(3, 4), Mouse.Position);
        // Buttons 0 to 2 are accepted; 3 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Mouse.GetButton(3));
    }
}
