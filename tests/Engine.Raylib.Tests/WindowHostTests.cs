/*
 * Runs the window host for a few frames in a hidden window and checks what it leaves behind: the
 * exit code, the screenshot file and the sizes of window and screen. Small behaviours steer a run
 * from inside: Quitter ends it on a chosen frame, and Resizer changes the window and records what
 * the game sees. Raylib is also called directly after a run, which works because WindowReuse keeps
 * the window open between runs.
 */
using Brambleway.Engine.Platform;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib.Tests;

/// <summary>Draws for real in a hidden window; needs a display (.ci/run starts a virtual one).</summary>
public class WindowHostTests(ITestOutputHelper output) : HostTest
{
    private static readonly Color s_Clear = new(200, 40, 90, 255);

    /// <summary>
    /// A fresh folder per test instance keeps screenshots of different tests apart. Nothing here
    /// creates it, so the host has to.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brambleway-tests", Guid.NewGuid().ToString("N"));

    [Theory]
    // The last frame of a frame limit is captured as it is drawn.
    [InlineData(3, 0)]
    // A run the game ends itself is captured by drawing its last state again.
    [InlineData(null, 2)]
    public void A_hidden_window_draws_the_clear_colour_into_the_screenshot(int? frames, int quitOnFrame)
    {
        Needs.Display();
        // In the first case OnFrame is 0 and must never match, since the run is expected to reach
        // its limit of 3 frames.
        new SceneObject("quitter").AddComponent<Quitter>().OnFrame = quitOnFrame;
        string shot = Path.Combine(m_Folder, "made by the host", "shot.png");
        var error = new StringWriter();

        int code = WindowHost.Run(World, new HostOptions { Hidden = true, WindowSize = new(Screen.DefaultWidth, Screen.DefaultHeight), Frames = frames, ScreenshotPath = shot }, s_Clear, error);

        Assert.True(code == ExitCodes.Success, error.ToString());
        Assert.Equal(frames ?? quitOnFrame, World.Time.FrameCount);
        // LoadImage returns memory that the garbage collector does not manage, so the finally
        // block must free it even when an assertion throws.
        Image image = LoadImage(shot);
        try
        {
            Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (image.Width, image.Height));
            // Nothing is drawn in this world, so the middle pixel must show the clear colour.
            // Alpha is left out of the comparison.
            Color centre = GetImageColor(image, image.Width / 2, image.Height / 2);
            Assert.Equal((s_Clear.R, s_Clear.G, s_Clear.B), (centre.R, centre.G, centre.B));
        }
        finally
        {
            UnloadImage(image);
        }
    }

    [Fact]
    public void A_window_given_no_size_is_portrait_and_at_most_nine_tenths_of_its_monitor_high()
    {
        Needs.Display();
        string shot = Path.Combine(m_Folder, "default.png");
        var error = new StringWriter();

        int code = WindowHost.Run(World, new HostOptions { Hidden = true, Frames = 2, ScreenshotPath = shot }, s_Clear, error);

        Assert.True(code == ExitCodes.Success, error.ToString());
        // Worked through: a monitor 1080 high allows 972, so 60 steps give 540x960. One 768 high
        // allows 691, and 691 / 16 = 43 steps give 387x688.
        int monitorHeight = GetMonitorHeight(GetCurrentMonitor());
        Image image = LoadImage(shot);
        try
        {
            output.WriteLine($"monitor {monitorHeight} high, window {GetScreenWidth()}x{GetScreenHeight()}");
            // 540×960 where it fits in 90% of the monitor, else whole steps of 9×16 within that.
            int steps = 960 <= monitorHeight * 0.9 ? 60 : (int)(monitorHeight * 0.9) / 16;
            Assert.Equal((steps * 9, steps * 16), (GetScreenWidth(), GetScreenHeight()));
            Assert.Equal((steps * 9, steps * 16), (image.Width, image.Height));
            Assert.Equal((steps * 9, steps * 16), (Screen.Width, Screen.Height));
        }
        finally
        {
            UnloadImage(image);
        }
    }

    [Fact]
    public void A_resized_window_keeps_the_game_area_centred_and_the_screen_its_size()
    {
        Needs.Display();
        var sizes = new List<(int, int, int)>();
        new SceneObject("resizer").AddComponent<Resizer>().Seen = sizes;

        int code = WindowHost.Run(World, new HostOptions { Hidden = true, WindowSize = new(540, 960), Frames = 6 }, s_Clear, TextWriter.Null);

        Assert.Equal(ExitCodes.Success, code);
        // 500 × 9/16 = 281.25: 281 wide, (1000 − 281) / 2 = 359 from the left.
        Assert.Equal((540, 960, 0), sizes[0]);
        // The last entry is used, so the test does not depend on the frame in which the new size
        // arrives. Screen reports the 9:16 game area, not the 1000x500 window.
        Assert.Equal((281, 500, 359), sizes[^1]);
    }

    public override void Dispose()
    {
        // The resize test writes no screenshot, and deleting a folder that does not exist would
        // throw.
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    /// <summary>Notes the screen and the game area's left edge every frame and makes the window landscape on frame 2.</summary>
    private sealed class Resizer : Behaviour
    {
        public List<(int, int, int)> Seen { get; set; } = null!;

        protected override void Update()
        {
            // Noted before the resize below, so the entry of frame 2 still has the old size.
            Seen.Add((Screen.Width, Screen.Height, WindowArea.Current.X));
            if (World.Time.FrameCount == 2)
                SetWindowSize(1000, 500);
        }
    }

    private sealed class Quitter : Behaviour
    {
        public int OnFrame { get; set; }

        protected override void Update()
        {
            if (World.Time.FrameCount == OnFrame)
                Device.Quit();
        }
    }
}
