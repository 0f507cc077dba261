/*
 * Sends pointer and key events to the X server over a connection of its own and checks that the
 * engine's input sees each of them once. A test opens that connection with XTest.TryOpen, hands it
 * to a small Behaviour and runs a shown window for a few frames. The behaviour sends its events
 * from Update on fixed frames, so they travel through the server and come back to the window as a
 * user's would. Results are collected in a click counter or a list and compared after the run, and
 * the connection is closed last.
 */
using System.Runtime.InteropServices;
using Brambleway.Engine.Input;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib.Tests.Input;

/// <summary>
/// Clicks and key taps that the X server delivers as one press and release, as a touchpad tap or an
/// automation tool sends them, made through the XTEST extension on a shown window. Needs an X display
/// with XTEST (.ci/run starts a virtual one).
/// </summary>
public class ServerInputTests(ITestOutputHelper output) : HostTest
{
    [Theory]
    // Sent together, as a tap: raylib sees neither.
    [InlineData(0)]
    // Held over frames: raylib sees both, and the raw events add nothing.
    [InlineData(3)]
    public void A_press_and_release_from_the_server_click_the_button_under_the_pointer_once(int framesHeld)
    {
        // Without a display or XTEST the test notes the reason and returns, so it is reported as
        // passed, not as skipped. The compiler cannot prove that problem is set inside the block,
        // because a failed TryOpen leads here too; hence the second call to FindProblem.
        if (DisplayCheck.FindProblem() is { } problem || !XTest.TryOpen(out nint display))
        {
            output.WriteLine($"not run here: {DisplayCheck.FindProblem() ?? "no XTEST extension"}");
            return;
        }
        try
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            var obj = new SceneObject("Button");
            obj.SetParent(canvas, keepWorldPlacement: false);
            RectTransform rect = obj.AddComponent<RectTransform>();
            // Anchors from zero to one with no extra size stretch the button over its whole
            // parent, so the middle of the window is certain to lie on it.
            rect.AnchorMin = System.Numerics.Vector2.Zero;
            rect.AnchorMax = System.Numerics.Vector2.One;
            rect.SizeDelta = System.Numerics.Vector2.Zero;
            obj.AddComponent<Image>();
            int clicks = 0;
            obj.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            var events = new SceneObject("EventSystem");
            events.AddComponent<EventSystem>();
            events.AddComponent<StandaloneInputModule>();
            Tapper tapper = new SceneObject("Tapper").AddComponent<Tapper>();
            tapper.Display = display;
            tapper.FramesHeld = framesHeld;

            // Hidden is left unset, as the pointer has to be over a visible window. The latest
            // release comes on frame 4 + 3 = 7, which leaves frames for a late or second click to
            // show up before the run ends at 12.
            int code = WindowHost.Run(World, new HostOptions { WindowSize = new(270, 480), Frames = 12 }, DesktopHost.ClearColor, TextWriter.Null);

            Assert.Equal(ExitCodes.Success, code);
            // Zero would mean the tap was lost, two that it was counted both by raylib and from
            // the raw events.
            Assert.Equal(1, clicks);
        }
        finally
        {
            XTest.Close(display);
        }
    }

    [Fact]
    public void A_key_tapped_between_two_frames_goes_down_and_up_in_the_next_frame_once()
    {
        if (DisplayCheck.FindProblem() is { } problem || !XTest.TryOpen(out nint display))
        {
            output.WriteLine($"not run here: {DisplayCheck.FindProblem() ?? "no XTEST extension"}");
            return;
        }
        try
        {
            var seen = new List<(int Frame, bool Down, bool Up)>();
            KeyTapper tapper = new SceneObject("KeyTapper").AddComponent<KeyTapper>();
            tapper.Display = display;
            tapper.Seen = seen;

            int code = WindowHost.Run(World, new HostOptions { WindowSize = new(270, 480), Frames = 8 }, DesktopHost.ClearColor, TextWriter.Null);

            Assert.Equal(ExitCodes.Success, code);
            // One entry only: the tap sent on frame 4 shows as down and up together on frame 5,
            // and the frames after it must not report it again.
            Assert.Equal([(5, true, true)], seen);
        }
        finally
        {
            XTest.Close(display);
        }
    }

    /// <summary>Taps G on frame 4 and notes the frames on which G went down or came up.</summary>
    private sealed class KeyTapper : Behaviour
    {
        public nint Display { get; set; }

        /// <summary>
        /// Must be set before the run starts, since Update adds to it without a null check.
        /// </summary>
        public List<(int, bool, bool)> Seen { get; set; } = null!;

        protected override void Update()
        {
            // The keys are read before the tap is sent, so frame 4 cannot note its own tap.
            bool down = Keyboard.GetKeyDown(Key.G), up = Keyboard.GetKeyUp(Key.G);
            if (down || up)
                Seen.Add((World.Time.FrameCount, down, up));
            if (World.Time.FrameCount == 4)
                XTest.TapKey(Display, 0x67);
        }
    }

    /// <summary>Puts the pointer on the window's middle on frame 2, presses on frame 4 and releases <see cref="FramesHeld"/> frames later.</summary>
    private sealed class Tapper : Behaviour
    {
        public nint Display { get; set; }

        public int FramesHeld { get; set; }

        protected override void Update()
        {
            if (World.Time.FrameCount == 2)
            {
                // XTEST wants positions on the whole screen, so the window's corner is added. With
                // the corner at (100, 50) and a screen of 270 × 480 the pointer goes to (235,
                // 290). Moving two frames ahead of the press lets the new position arrive first.
                System.Numerics.Vector2 corner = GetWindowPosition();
                XTest.MoveTo(Display, (int)corner.X + Screen.Width / 2, (int)corner.Y + Screen.Height / 2);
            }
            if (World.Time.FrameCount == 4)
                XTest.Button(Display, true);
            // Has to stay below the press: with FramesHeld at 0 both conditions hold in the same
            // Update, and the release must be sent second.
            if (World.Time.FrameCount == 4 + FramesHeld)
                XTest.Button(Display, false);
        }
    }

    private static class XTest
    {
        public static bool TryOpen(out nint display)
        {
            display = 0;
            try
            {
                // A null name makes Xlib use the DISPLAY variable. Each library is loaded at its
                // first call, so a missing libX11 throws here and a missing libXtst on the next
                // line; the catch turns both into false.
                display = XOpenDisplay(0);
                return display != 0 && XTestQueryExtension(display, out _, out _, out _, out _);
            }
            catch (DllNotFoundException)
            {
                return false;
            }
        }

        public static void MoveTo(nint display, int x, int y)
        {
            // Screen -1 stands for the screen the pointer is on, and the last 0 asks for no delay.
            XTestFakeMotionEvent(display, -1, x, y, 0);
            // Xlib buffers requests; XSync sends them and waits until the server has handled them.
            // Passing false keeps events already queued on this connection.
            XSync(display, false);
        }

        public static void Button(nint display, bool press)
        {
            XTestFakeButtonEvent(display, 1, press, 0);
            XSync(display, false);
        }

        /// <summary>Presses and releases the key of an X keysym, both sent at once.</summary>
        public static void TapKey(nint display, nuint keysym)
        {
            // The server takes key codes, not symbols, and which code carries a symbol depends on
            // the keyboard mapping in use.
            uint code = XKeysymToKeycode(display, keysym);
            XTestFakeKeyEvent(display, code, true, 0);
            XTestFakeKeyEvent(display, code, false, 0);
            XSync(display, false);
        }

        public static void Close(nint display)
        {
            // XCloseDisplay must not be given a null display.
            if (display != 0)
                XCloseDisplay(display);
        }

        [DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay(nint name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);

        /// <summary>
        /// Xlib's Bool is a C int, so bools are passed as four bytes.
        /// </summary>
        [DllImport("libX11.so.6")]
        private static extern int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

        /// <summary>
        /// A KeyCode is a single unsigned byte, while a KeySym is a C unsigned long, which on Linux
        /// is as wide as nuint.
        /// </summary>
        [DllImport("libX11.so.6")]
        private static extern byte XKeysymToKeycode(nint display, nuint keysym);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeKeyEvent(nint display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);

        [DllImport("libXtst.so.6")]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static extern bool XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
    }
}
