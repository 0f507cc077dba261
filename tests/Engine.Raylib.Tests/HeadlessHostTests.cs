/*
 * Runs worlds without a window and checks frame counts, frame times, pacing and what is restored
 * afterwards. Time comes from a manual clock and waiting is a callback, so the direct HeadlessHost
 * runs need no real delay. A probe component records what each frame saw and can quit on a chosen
 * frame. The last two tests go through DesktopHost with command-line arguments and find the world
 * it made in World.Current.
 */
using Brambleway.Engine.Platform;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Timing;

namespace Brambleway.Engine.Raylib.Tests;

public class HeadlessHostTests : HostTest
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Runs_the_frames_asked_for_back_to_back_and_succeeds()
    {
        var probe = new SceneObject("probe").AddComponent<FrameProbe>();
        var clock = new ManualClock();

        // With a frame limit the run does not pace itself, so the wait callback must never be
        // called.
        int code = HeadlessHost.Run(World, new HostOptions { Headless = true, Frames = 5 }, clock, _ => Assert.Fail("an unpaced run must not wait"));

        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(5, World.Time.FrameCount);
        Assert.Equal(Enumerable.Repeat(Frame, 5), probe.Deltas);
    }

    [Fact]
    public void Without_a_frame_limit_it_keeps_real_time_until_the_game_quits()
    {
        var probe = new SceneObject("probe").AddComponent<FrameProbe>();
        probe.QuitOnFrame = 4;
        var clock = new ManualClock();

        // Waiting moves the manual clock forward by the time asked for, so real-time pacing plays
        // out without sleeping. Four frames have three waits between them.
        int code = HeadlessHost.Run(World, new HostOptions { Headless = true }, clock, clock.Advance);

        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(4, World.Time.FrameCount);
        Assert.Equal(Enumerable.Repeat(Frame, 4), probe.Deltas);
        // The first frame runs at once, each later one a frame after the one before.
        Assert.Equal(3.0 / 60.0, clock.Now, 9);
    }

    [Fact]
    public void Quitting_finishes_the_current_frame_and_restores_the_device_and_renderer()
    {
        var probe = new SceneObject("probe").AddComponent<FrameProbe>();
        probe.QuitOnFrame = 2;
        var renderer = new CountingRenderer();
        World.Renderer = renderer;
        // Kept to compare with afterwards, since the run may put its own quit action in place only
        // while it lasts.
        Action quit = Device.QuitAction;

        int code = HeadlessHost.Run(World, new HostOptions { Headless = true, Frames = 10 }, new ManualClock(), _ => { });

        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(2, World.Time.FrameCount);
        // The probe quits in Update of the second frame, yet LateUpdate of that frame still runs.
        Assert.Equal(2, probe.LateUpdates);
        // The world's own renderer is not called during a headless run, but it must be back in
        // place at the end.
        Assert.Equal(0, renderer.Frames);
        Assert.Same(renderer, World.Renderer);
        Assert.Same(quit, Device.QuitAction);
    }

    [Fact]
    public void The_desktop_host_runs_headless_with_the_data_folder_given()
    {
        string folder = Path.Combine(Path.GetTempPath(), "brambleway-tests", "data dir");

        // The folder is passed with a trailing separator and expected back without it. The display
        // check reports a problem, which must not stop a headless run.
        int code = DesktopHost.Run(["--headless", "--frames", "3", "--data-dir", folder + Path.DirectorySeparatorChar], TextWriter.Null, TextWriter.Null, static () => "no display");

        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(3, World.Current.Time.FrameCount);
        Assert.Equal(folder, Device.Info.PersistentDataPath);
    }

    [Fact]
    public void The_set_up_builds_the_first_scene_in_the_new_world_with_the_options_applied()
    {
        string? versionSeen = null;
        HostOptions? optionsSeen = null;

        // The callback gets the new world before its first frame. The device info must hold the
        // version by then, so it is read inside the callback rather than after the run.
        int code = DesktopHost.Run(["--headless", "--frames", "2", "--app-version", "3.1", "--endpoint", "http://127.0.0.1:9"], TextWriter.Null, TextWriter.Null,
            static () => "no display", (world, options) =>
            {
                versionSeen = Device.Info.AppVersion;
                optionsSeen = options;
                new SceneObject("first").AddComponent<FrameProbe>();
            });

        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal("3.1", versionSeen);
        Assert.Equal("http://127.0.0.1:9", optionsSeen?.Endpoint);
        // Two late updates for two frames show that the object was there from the first frame on.
        Assert.Equal(2, World.Current.Find("first")!.GetComponent<FrameProbe>()!.LateUpdates);
    }

    private sealed class FrameProbe : Behaviour
    {
        public List<float> Deltas { get; } = new();

        /// <summary>
        /// Frames count from 1 in Update, so the default of 0 matches none and the probe never
        /// quits by itself.
        /// </summary>
        public int QuitOnFrame { get; set; }

        public int LateUpdates { get; private set; }

        protected override void Update()
        {
            Deltas.Add(World.Time.DeltaTime);
            if (World.Time.FrameCount == QuitOnFrame)
                Device.Quit();
        }

        /// <summary>
        /// Counts finished frames; compared with the frame count, it shows whether a quit cut one
        /// short.
        /// </summary>
        protected override void LateUpdate() => LateUpdates++;
    }

    private sealed class CountingRenderer : IRenderBackend
    {
        public int Frames { get; private set; }

        public void Render(World world) => Frames++;
    }
}
