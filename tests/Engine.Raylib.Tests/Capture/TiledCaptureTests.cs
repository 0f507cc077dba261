using System.Drawing;
using System.Numerics;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Raylib.Tests.Capture;

/// <summary>The developer screenshot tool's tiled capture drawn for real in a hidden window. Needs a display (.ci/run starts a virtual one).</summary>
public class TiledCaptureTests : HostTest
{
    // One world unit a pixel: each tile sees 16×16 units around the camera, the tiles lie 19.8 and 28.1 apart.
    private const int Side = 16;

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brambleway-tests", Guid.NewGuid().ToString("N"));
    private CaptureScene? m_Scene;

    [Fact]
    public void Each_tile_shows_its_own_part_of_the_scene_as_a_camera_placed_there_by_hand_does()
    {
        Needs.Display();
        Device.Info = Device.Info with { DataPath = m_Folder };
        m_Scene = new CaptureScene(Side, Side);
        IReadOnlyList<ScreenShotTile> tiles = ScreenShotTiles.Layout(10f);
        for (int i = 0; i < tiles.Count; i++)
        {
            // A square of its own colour and place in every tile's view.
            int size = 3 + i;
            int left = (int)MathF.Floor(tiles[i].X) - i + Side / 2, top = (int)MathF.Floor(tiles[i].Z) + i - size + Side / 2;
            m_Scene.AddSquare(left, top, size, new Vector4(1f - i / 6f, i / 6f, 0.5f, 1f));
        }
        CCameraScreenShot tool = m_Scene.Camera.SceneObject.AddComponent<CCameraScreenShot>();
        tool.图片大小 = new RectangleF(0f, 0f, Side, Side);
        tool.摄像机Size = 10f;
        // Every frame is more than the two seconds of game time between tiles.
        World.Time.TimeScale = 1000f;
        var script = new SceneObject("script").AddComponent<FrameScript>();
        script.On[2] = () => tool.StartRoutine(tool.Shot());
        script.On[12] = () =>
        {
            for (int i = 0; i < tiles.Count; i++)
            {
                Camera byHand = new SceneObject("by hand").AddComponent<Camera>();
                byHand.SetOrthographic(Side, Side, 1, 100);
                byHand.LookAt(new Vector3(tiles[i].X, 50, tiles[i].Z), new Vector3(tiles[i].X, 0, tiles[i].Z), -Vector3.UnitZ);
                CCameraScreenShot.ScreenShot(byHand, tool.图片大小, m_Folder, $"by-hand-{i}.png");
                byHand.SceneObject.Destroy();
            }
        };
        World.RethrowExceptions = true;
        var error = new StringWriter();

        int code = WindowHost.Run(World, new HostOptions { Hidden = true, Frames = 14 }, WindowRun.Clear, error);

        Assert.True(code == ExitCodes.Success, error.ToString());
        byte[][] shots = tiles.Select(t => File.ReadAllBytes(Path.Combine(m_Folder, t.FileName))).ToArray();
        for (int i = 0; i < tiles.Count; i++)
        {
            Assert.True(shots[i].AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(m_Folder, $"by-hand-{i}.png"))), $"tile {tiles[i].FileName} differs from the camera placed there by hand");
            for (int j = 0; j < i; j++)
                Assert.False(shots[i].AsSpan().SequenceEqual(shots[j]), $"tiles {tiles[j].FileName} and {tiles[i].FileName} are the same picture");
        }
    }

    public override void Dispose()
    {
        m_Scene?.Dispose();
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    /// <summary>Runs each of its actions in the Update of its frame.</summary>
    private sealed class FrameScript : Behaviour
    {
        public Dictionary<int, Action> On { get; } = new();

        protected override void Update()
        {
            if (On.Remove(World.Time.FrameCount, out Action? action))
                action();
        }
    }
}
