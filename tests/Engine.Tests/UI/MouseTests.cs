/*
 * Checks that the engine's mouse state is a per-frame snapshot of the scripted pointer. Each test
 * changes the pointer and then steps a frame, since the new state shows only after that frame's
 * poll.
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
        // The right button joins while the left stays held, so button 0 must not report a second
        // press.
        Frame(MouseButtons.Left | MouseButtons.Right);
        Frame(MouseButtons.None);
        Frame(MouseButtons.None);

        Assert.Equal([(false, false, false), (true, true, false), (true, false, false), (false, false, true), (false, false, false)], seen);
        // Button 1 was released one frame before the last, so its release is already over here.
        Assert.True(Mouse.GetButtonUp(1) is false && Mouse.GetButton(2) is false);
    }

    [Fact]
    public void The_position_is_the_one_polled_at_the_start_of_the_frame()
    {
        Pointer.Position = new Vector2(3, 4);
        Assert.Equal(Vector2.Zero, Mouse.Position);

        Step();

        Assert.Equal(new Vector2(3, 4), Mouse.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => Mouse.GetButton(3));
    }
}
