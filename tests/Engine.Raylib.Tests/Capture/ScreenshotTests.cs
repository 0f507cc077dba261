/*
 * Takes screen captures from inside a running hidden window and checks the written PNG pixel by
 * pixel. Each test hands WindowRun.Run a piece of work that calls Screenshots.Capture during a
 * frame's Update. When the run is over, the first two tests load the file and compare chosen
 * pixels with the lit colour of a square or the expected background, while the last looks at the
 * frame count and the log. Whatever is to be drawn must be added to Scene before the run starts.
 */
using System.Numerics;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Rendering;
using static Raylib_cs.Raylib;
using RaylibColor = Raylib_cs.Color;
using RaylibImage = Raylib_cs.Image;

namespace Brambleway.Engine.Raylib.Tests.Capture;

/// <summary>Whole-screen captures of a hidden window, decoded by raylib's own PNG reader. Needs a display (.ci/run starts a virtual one).</summary>
public class ScreenshotTests : HostTest
{
    /// <summary>
    /// Only a name until something is written there. xUnit builds a new instance for each test
    /// case, so no two cases share a folder.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brambleway-tests", Guid.NewGuid().ToString("N"));
    private CaptureScene? m_Scene;

    // Made on first use: the world it joins is set up after the fields.
    private CaptureScene Scene => m_Scene ??= new(Screen.DefaultWidth, Screen.DefaultHeight);

    [Fact]
    public void The_frame_asked_for_is_written_whole_into_a_folder_made_for_it()
    {
        Needs.Display();
        const int left = Screen.DefaultWidth / 2 - 50, top = Screen.DefaultHeight / 2 - 50;
        Scene.AddSquare(left, top, 100, new Vector4(1f, 0f, 0f, 1f));
        string path = Path.Combine(m_Folder, "not there yet", "Capture.png");

        // The work runs in frame 1, which is also the last, so the file has to be complete by the
        // end of the frame that asked for it.
        WindowRun.Run(World, () => Screenshots.Capture(path), frames: 1);

        RaylibImage image = LoadImage(path);
        try
        {
            Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (image.Width, image.Height));
            byte red = (byte)MathF.Round(CaptureScene.UpLight * 255f);
            // The square covers 100 pixels from left and top, so +50 is its middle and +1 just
            // inside its corner, while -2 and +101 below fall just outside.
            Assert.Equal((red, (byte)0, (byte)0), Rgb(GetImageColor(image, left + 50, top + 50)));
            Assert.Equal((red, (byte)0, (byte)0), Rgb(GetImageColor(image, left + 1, top + 1)));
            Assert.Equal(Rgb(WindowRun.Clear), Rgb(GetImageColor(image, left - 2, top + 50)));
            Assert.Equal(Rgb(WindowRun.Clear), Rgb(GetImageColor(image, left + 50, top + 101)));
        }
        finally
        {
            UnloadImage(image);
        }
    }

    [Theory]
    [InlineData(CameraClearFlags.SolidColor, true)]
    [InlineData(CameraClearFlags.Depth, false)]
    [InlineData(CameraClearFlags.Nothing, false)]
    public void A_camera_on_the_screen_clears_the_game_area_as_its_flags_say(CameraClearFlags flags, bool showsBackground)
    {
        Needs.Display();
        Scene.AddSquare(0, 0, 10, new Vector4(1f, 0f, 0f, 1f));
        Scene.Camera.ClearFlags = flags;
        Scene.Camera.BackgroundColor = new Engine.Assets.Color(0f, 1f, 0f);
        string path = Path.Combine(m_Folder, "cleared.png");

        WindowRun.Run(World, () => Screenshots.Capture(path), frames: 1);

        RaylibImage image = LoadImage(path);
        try
        {
            // The middle of the screen lies clear of the 10-pixel square, so it shows the camera's
            // green only if the flags paint a background, and otherwise the window's own clear
            // colour.
            Assert.Equal(showsBackground ? ((byte)0, (byte)255, (byte)0) : Rgb(WindowRun.Clear), Rgb(GetImageColor(image, Screen.DefaultWidth / 2, Screen.DefaultHeight / 2)));
            Assert.Equal((byte)MathF.Round(CaptureScene.UpLight * 255f), GetImageColor(image, 5, 5).R);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    [Fact]
    public void A_capture_that_cannot_be_written_is_logged_and_the_run_goes_on()
    {
        Needs.Display();
        Directory.CreateDirectory(m_Folder);
        // A plain file stands where the capture needs a folder, so the folder cannot be made.
        string blocker = Path.Combine(m_Folder, "a file");
        File.WriteAllText(blocker, "");

        WindowRun.Run(World, () => Screenshots.Capture(Path.Combine(blocker, "shot.png")), frames: 3);

        // All three frames must have run although the capture failed in the first.
        Assert.Equal(3, World.Time.FrameCount);
        Assert.Contains(Captured.Entries, e => e.Type == LogType.Error && e.Message.StartsWith("the screen capture could not be written to ", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        m_Scene?.Dispose();
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    private static (byte, byte, byte) Rgb(RaylibColor color) => (color.R, color.G, color.B);
}
