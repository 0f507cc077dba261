/*
 * Turns the frame rate display on, takes two pictures of the same run by different routes and
 * checks the corner where the figure is drawn. Both files go to a folder of the test's own, which
 * Dispose removes.
 */
using Brambleway.Engine.Rendering;
using static Raylib_cs.Raylib;
using RaylibImage = Raylib_cs.Image;

namespace Brambleway.Engine.Raylib.Tests.Capture;

/// <summary>The frame rate shown at the window's top-left corner stays out of every picture taken of the frame. Needs a display.</summary>
public class FrameRateCaptureTests : HostTest
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brambleway-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Neither_a_screen_capture_nor_the_last_frame_screenshot_holds_the_frame_rate()
    {
        Needs.Display();
        World.Rendering.ShowFrameRate = true;
        string capture = Path.Combine(m_Folder, "capture.png");
        string screenshot = Path.Combine(m_Folder, "screenshot.png");

        // The callback asks for its capture in the second frame, while the run itself writes the
        // screenshot of the last one.
        WindowRun.Run(World, () => Screenshots.Capture(capture), frames: 2, onFrame: 2, screenshotPath: screenshot);

        AssertCornerIsClear(capture);
        AssertCornerIsClear(screenshot);
    }

    public override void Dispose()
    {
        // The folder is missing if the test ended before a picture was written, and deleting it
        // would then throw.
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    /// <summary>The figure's box (20-pixel text from (10, 10)) holds nothing but the clear colour.</summary>
    private static void AssertCornerIsClear(string path)
    {
        RaylibImage image = LoadImage(path);
        try
        {
            // Checked before the pixels, so that an image that failed to load is reported by its
            // size and the loops stay within bounds.
            Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (image.Width, image.Height));
            for (int y = 0; y < 40; y++)
            {
                for (int x = 0; x < 120; x++)
                {
                    Raylib_cs.Color pixel = GetImageColor(image, x, y);
                    Assert.True((pixel.R, pixel.G, pixel.B) == (WindowRun.Clear.R, WindowRun.Clear.G, WindowRun.Clear.B),
                        $"{Path.GetFileName(path)}: pixel ({x}, {y}) is {pixel.R}, {pixel.G}, {pixel.B}, not the clear colour");
                }
            }
        }
        finally
        {
            // The pixels lie in native memory, which the garbage collector does not free, so they
            // are released even when an assertion fails.
            UnloadImage(image);
        }
    }
}
