/*
 * Tests CCameraScreenShot: single tiles with alpha, saving to disk, the G key capture and the
 * routine that photographs an area tile by tile. A SceneCaptureBackend stands in as the renderer
 * and records backgrounds, targets and captures, while the written files land in a data folder
 * private to the test. Time is driven by Step and a fixed clock, so file names and the pauses
 * between tiles can be checked exactly.
 */
using System.Drawing;
using System.Numerics;
using Brambleway.Engine.Imaging;
using Brambleway.Engine.Input;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Color = Brambleway.Engine.Assets.Color;
using Image = Brambleway.Engine.Imaging.Image;

namespace Brambleway.Client.Tests.GameValueTests;

public class ScreenShotTests : ClientTest
{
    private readonly SceneCaptureBackend m_Backend = new();
    private readonly string m_DataFolder;

    public ScreenShotTests()
    {
        World.Renderer = m_Backend;
        // Inside the test's own folder, which goes with the test.
        m_DataFolder = Path.Combine(Device.Info.PersistentDataPath, "data");
        // The G key capture and the tiled routine take their folder from DataPath, so it has to be
        // redirected before a test runs them.
        Device.Info = Device.Info with { DataPath = m_DataFolder };
    }

    [Fact]
    public void A_tile_is_drawn_on_black_then_white_saved_with_its_alpha_and_the_camera_is_left_as_it_was()
    {
        Camera camera = MainCamera();
        using var ownTarget = new RenderTexture(4, 4, 0);
        camera.TargetTexture = ownTarget;
        string folder = Path.Combine(m_DataFolder, "tiles", "new");

        // The fractional size is cut down to whole pixels: 6.9 by 2.5 gives a tile of 6 by 2.
        Image tile = CCameraScreenShot.ScreenShot(camera, new RectangleF(0f, 0f, 6.9f, 2.5f), folder, "-100_-5.png");

        // Two renders are enough to recover alpha: a pixel of opacity a differs between white and
        // black by 1 - a, so a difference of about 0.5 means half transparent and no difference
        // means opaque.
        Assert.Equal([new Color(0f, 0f, 0f), new Color(1f, 1f, 1f)], m_Backend.Backgrounds);
        Assert.Equal((6, 2), (tile.Width, tile.Height));
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), tile.GetPixel(1, 1));
        Assert.InRange(tile.GetPixel(2, 0).A, 0.49f, 0.51f);
        Assert.Equal(Color.Clear, tile.GetPixel(5, 1));
        Assert.Equal(tile.EncodeToPng(), File.ReadAllBytes(folder + "/-100_-5.png"));
        // The camera had its own target here, so restoring must bring back that very object and
        // not just null.
        Assert.Same(ownTarget, camera.TargetTexture);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), camera.BackgroundColor);
        Assert.Null(RenderTexture.Active);
        Assert.All(m_Backend.Targets, t => Assert.True(t.IsReleased));
        Assert.Equal(2, m_Backend.Targets.Count);
    }

    [Fact]
    public void A_tile_that_fails_still_leaves_the_camera_and_the_current_target_as_they_were()
    {
        Camera camera = MainCamera();
        using var current = new RenderTexture(4, 4, 0);
        RenderTexture.Active = current;

        // The rectangle starts beyond a render texture of its own size.
        Assert.Throws<ArgumentOutOfRangeException>(() => CCameraScreenShot.ScreenShot(camera, new RectangleF(3f, 0f, 4f, 4f), m_DataFolder, "x.png"));

        Assert.Null(camera.TargetTexture);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), camera.BackgroundColor);
        Assert.Same(current, RenderTexture.Active);
        Assert.All(m_Backend.Targets, t => Assert.True(t.IsReleased));
    }

    [Fact]
    public void Saving_makes_the_folder_and_replaces_the_file()
    {
        string folder = Path.Combine(m_DataFolder, "a", "b");

        CCameraScreenShot.SaveFile([1, 2, 3], folder, "f.png");
        // The second content is shorter than the first, so bytes left over from an overwrite in
        // place would show up in the check.
        CCameraScreenShot.SaveFile([4], folder, "f.png");

        Assert.Equal([4], File.ReadAllBytes(Path.Combine(folder, "f.png")));
    }

    [Fact]
    public void The_G_key_captures_the_whole_screen_once_per_press_named_by_the_local_time()
    {
        var input = new ManualInputSource();
        Mouse.Source = input;
        CCameraScreenShot tool = new SceneObject("tool").AddComponent<CCameraScreenShot>();
        tool.Clock = new FixedClock(new DateTimeOffset(2026, 12, 26, 21, 5, 9, TimeSpan.Zero));

        // A frame with the key up comes first, so the following three held frames form one press
        // and must give one capture.
        Step();
        input.HeldKeys.Add(Key.G);
        Step(3);

        Assert.Equal([Path.Combine(m_DataFolder, "Capture20261226210509.png")], m_Backend.Captures);
    }

    [Fact]
    public void The_tiled_routine_moves_the_camera_tile_by_tile_every_two_seconds_and_keeps_its_height()
    {
        MainCamera();
        var root = new SceneObject("shooter");
        var eye = new SceneObject("eye");
        eye.SetParent(root, keepWorldPlacement: false);
        eye.LocalPosition = new Vector3(1f, 30f, 2f);
        eye.AddComponent<Camera>();
        CCameraScreenShot tool = root.AddComponent<CCameraScreenShot>();
        tool.图片大小 = new RectangleF(0f, 0f, 8f, 4f);
        tool.摄像机Size = 10f;
        Step();

        // The routine runs up to its first wait inside StartRoutine, so the first tile exists
        // before any Step.
        tool.StartRoutine(tool.Shot());
        Assert.Equal(["-15_10.png"], Files());
        Assert.Equal(new Vector3(-15f, 30f, 10f), eye.LocalPosition);
        Step(1, 1.9f);
        Assert.Single(Files());
        // 1.9 and 0.2 seconds add up to 2.1, just past the two-second wait that the previous check
        // showed to be still running.
        Step(1, 0.2f);
        Assert.Equal(2, Files().Length);
        Step(10, 1f);

        // Names are the x and z positions rounded down: 4.8 becomes 4, -18.13 becomes -19 and
        // -46.27 becomes -47. Sorting is needed because the directory listing promises no order.
        Assert.Equal(["-15_-19.png", "-15_-47.png", "-15_10.png", "4_-19.png", "4_-47.png", "4_10.png"], Files().Order());
        // The camera ends on the last tile, one step along x and two along z: x is -15 + 19.8 =
        // 4.8 and z is 10 - 2 * 28.13 = -46.27, while y keeps its 30.
        Assert.Equal(new Vector3(-15f + 19.8f, 30f, 10f - 2f * (19.8f + 10f / 60f * 50f)), eye.LocalPosition);
    }

    [Fact]
    public void The_tiled_routine_without_a_camera_stops_with_an_error_line()
    {
        CCameraScreenShot tool = new SceneObject("shooter").AddComponent<CCameraScreenShot>();
        Step();

        tool.StartRoutine(tool.Shot());

        Assert.Contains("CCameraScreenShot Error : no camera on the object or below it to move", Errors);
    }

    private static Camera MainCamera()
    {
        Camera camera = new SceneObject("main").AddComponent<Camera>();
        // A colour that is neither black nor white, so a background left over from a capture
        // cannot pass for the restored one.
        camera.BackgroundColor = new Color(0.1f, 0.2f, 0.3f);
        return camera;
    }

    /// <summary>
    /// The folder appears only with the first saved file, so a missing folder counts as no files.
    /// </summary>
    private string[] Files() =>
        Directory.Exists(m_DataFolder) ? Directory.GetFiles(m_DataFolder).Select(f => Path.GetFileName(f)).ToArray() : [];

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// The local time is derived from GetUtcNow and this zone; pinning it to UTC keeps the
        /// expected file name the same on every machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => now;
    }
}
