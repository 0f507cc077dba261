using System.Numerics;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Olvane.BRGKit;
using Olvane.Tests.BRGKit;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Brambleway.Engine.Raylib.Tests.Instancing;

/// <summary>
/// Draws a grid of arrows through an instance group in a hidden window, seen from straight above, and
/// reads the screenshot back. Needs a display (.ci/run starts a virtual one).
/// </summary>
public class InstancedDrawingTests : HostTest
{
    private const float Spacing = 8f;

    private static readonly Color s_Clear = new(10, 10, 10, 255);

    // Points along local +z: the tip is 1.6 ahead of the centre, the base 0.8 behind it.
    private static readonly Mesh s_Arrow = new("arrow",
        [new Vector3(-0.6f, 0, -0.8f), new Vector3(0.6f, 0, -0.8f), new Vector3(0, 0, 1.6f)],
        [0, 2, 1],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);

    private static readonly Vector3[] s_Facings = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brambleway-tests", Guid.NewGuid().ToString("N"));
    private readonly BRGContainer m_Container = new();
    private Camera m_Camera = null!;

    [Theory]
    [InlineData(InstanceDataBinding.RawBuffer, 16384)]
    // Nine instances a window: the grid spans three windows.
    [InlineData(InstanceDataBinding.ConstantBufferWindows, 1024)]
    [InlineData(InstanceDataBinding.ConstantBufferWindows, 16384)]
    public void A_grid_of_instances_is_lit_where_they_stand_and_points_where_they_face(InstanceDataBinding binding, int window)
    {
        Needs.Display();
        LookFromAbove(binding, window);
        var material = new Material(Shader.DefaultInstanced);
        material.SetVector("_Color", new Vector4(1f, 0.8f, 0.3f, 1f));
        Assert.True(m_Container.Init(s_Arrow, material, 32, false));
        var instances = new List<(Vector3 Position, Vector3 Facing)>();
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                var position = new Vector3((column - 2) * Spacing, 0, (row - 1.5f) * Spacing);
                Vector3 facing = s_Facings[(row * 5 + column) % s_Facings.Length];
                m_Container.AddAgent(position, facing, new Vector3(2, 2, 2));
                instances.Add((position, facing));
            }
        }
        m_Container.Update();

        using Screenshot shot = Draw();

        foreach ((Vector3 position, Vector3 facing) in instances)
        {
            Assert.True(shot.IsLit(Pixel(position)), $"the instance at {position} is not drawn");
            Assert.True(shot.IsLit(Pixel(position + facing * 2f)), $"the instance at {position} does not point to {facing}");
            Assert.False(shot.IsLit(Pixel(position - facing * 2f)), $"the instance at {position} points away from {facing}");
            Assert.False(shot.IsLit(Pixel(position + new Vector3(Spacing / 2, 0, Spacing / 2))), $"something is drawn beside {position}");
        }
        Assert.DoesNotContain(Captured.Entries, static e => e.Type != Logging.LogType.Log);
    }

    // A sheet in the plane x + y = 0, lit from both sides alike: the triangle facing the camera after
    // the instance's scale carries the normal (1, 1, 0) / √2 either way.
    private static readonly Mesh s_SlantedSheet = new("slanted sheet",
        [new Vector3(-1, 1, -1), new Vector3(1, -1, -1), new Vector3(0, 0, 1.5f)],
        [0, 2, 1, 0, 1, 2],
        [Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(new Vector3(1, 1, 0))]);

    [Theory]
    [InlineData(InstanceDataBinding.RawBuffer, 1f)]
    [InlineData(InstanceDataBinding.RawBuffer, -1f)]
    [InlineData(InstanceDataBinding.ConstantBufferWindows, 1f)]
    [InlineData(InstanceDataBinding.ConstantBufferWindows, -1f)]
    public void Normals_follow_a_non_uniform_or_mirroring_scale(InstanceDataBinding binding, float mirror)
    {
        Needs.Display();
        LookFromAbove(binding, 16384);
        var material = new Material(Shader.DefaultInstanced);
        material.SetVector("_Color", Vector4.One);
        Assert.True(m_Container.Init(s_SlantedSheet, material, 4, false));
        // Twice as wide as high: the slope halves, so the normal tilts towards +y.
        var scale = new Vector3(8, 4, 4 * mirror);
        m_Container.AddAgent(Vector3.Zero, Vector3.UnitZ, scale);
        m_Container.Update();

        using Screenshot shot = Draw();

        Vector3 normal = Vector3.Normalize(new Vector3(1, 1, 0) / scale);
        float light = 0.35f + 0.65f * Math.Max(Vector3.Dot(normal, Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f))), 0f);
        Color color = shot.ColorAt(Pixel(Vector3.Zero));
        Assert.InRange(color.R, light * 255 - 6, light * 255 + 6);
        Assert.DoesNotContain(Captured.Entries, static e => e.Type != Logging.LogType.Log);
    }

    // A closed unit box, one-sided: each face winds counter-clockwise seen from outside, so only the
    // faces turned to the camera are drawn.
    private static readonly Mesh s_Box = UnitCube.Create("box");

    [Theory]
    [InlineData(InstanceDataBinding.RawBuffer, 16384)]
    // All five in one window: the mirrored instances are drawn from the same window as the others.
    [InlineData(InstanceDataBinding.ConstantBufferWindows, 1024)]
    public void Mirrored_instances_of_a_one_sided_mesh_show_their_outside(InstanceDataBinding binding, int window)
    {
        Needs.Display();
        LookFromAbove(binding, window);
        var material = new Material(Shader.DefaultInstanced);
        material.SetVector("_Color", new Vector4(1f, 0.8f, 0.3f, 1f));
        Assert.True(m_Container.Init(s_Box, material, 8, false));
        // One or three negative axes mirror the box; two are a half turn. Either way its top, lit from
        // above, faces the camera, and inside out the dim bottom would show instead.
        Vector3[] scales = [new(4, 4, 4), new(4, 4, -4), new(-4, 4, -4), new(-4, -4, -4), new(6, -3, 4)];
        for (int i = 0; i < scales.Length; i++)
            m_Container.AddAgent(new Vector3((i - 2) * 10, 0, 0), Vector3.UnitZ, scales[i]);
        m_Container.Update();

        using Screenshot shot = Draw();

        float light = 0.35f + 0.65f * Vector3.Dot(Vector3.UnitY, Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)));
        for (int i = 0; i < scales.Length; i++)
        {
            Color color = shot.ColorAt(Pixel(new Vector3((i - 2) * 10, 0, 0)));
            Assert.True(Math.Abs(color.R - light * 255) <= 6, $"the box scaled {scales[i]} shows red {color.R}, not its top's {light * 255:F0}");
        }
        Assert.DoesNotContain(Captured.Entries, static e => e.Type != Logging.LogType.Log);
    }

    [Fact]
    public void A_mesh_beyond_16_bit_indices_draws_its_last_vertices()
    {
        Needs.Display();
        LookFromAbove(InstanceDataBinding.RawBuffer, 16384);
        // The one triangle uses the last three of 70,000 vertices; the others sit unused at the origin.
        var positions = new Vector3[70_000];
        positions[^3] = new Vector3(-2, 0, -2);
        positions[^2] = new Vector3(2, 0, -2);
        positions[^1] = new Vector3(0, 0, 3);
        var mesh = new Mesh("wide", positions, [69_997, 69_999, 69_998], Enumerable.Repeat(Vector3.UnitY, positions.Length).ToArray());
        var material = new Material(Shader.DefaultInstanced);
        material.SetVector("_Color", new Vector4(1f, 0.8f, 0.3f, 1f));
        Assert.True(m_Container.Init(mesh, material, 4, false));
        m_Container.AddAgent(new Vector3(10, 0, 0), Vector3.UnitZ, Vector3.One);
        m_Container.Update();

        using Screenshot shot = Draw();

        Assert.True(shot.IsLit(Pixel(new Vector3(10, 0, 0))));
        Assert.False(shot.IsLit(Pixel(Vector3.Zero)));
    }

    public override void Dispose()
    {
        // Does nothing when the group was never set up.
        m_Container.Shutdown();
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    // The platform's binding, and a camera looking straight down on 64 × 36 units round the origin.
    private void LookFromAbove(InstanceDataBinding binding, int window)
    {
        RenderPlatform.OverrideForTests(binding, window);
        m_Camera = new SceneObject("top").AddComponent<Camera>();
        m_Camera.LookAt(new Vector3(0, 50, 0), Vector3.Zero, -Vector3.UnitZ);
        m_Camera.SetOrthographic(64, 36, 1, 100);
    }

    private (int X, int Y) Pixel(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), m_Camera.ViewProjection);
        float x = (clip.X / clip.W + 1f) / 2f * Screen.DefaultWidth;
        float y = (1f - clip.Y / clip.W) / 2f * Screen.DefaultHeight;
        return ((int)x, (int)y);
    }

    private Screenshot Draw()
    {
        string path = Path.Combine(m_Folder, "grid.png");
        var error = new StringWriter();
        int code = WindowHost.Run(World, new HostOptions { Hidden = true, WindowSize = new(Screen.DefaultWidth, Screen.DefaultHeight), Frames = 2, ScreenshotPath = path }, s_Clear, error);
        Assert.True(code == ExitCodes.Success, error.ToString());
        return new Screenshot(LoadImage(path));
    }

    private sealed class Screenshot(Image image) : IDisposable
    {
        public bool IsLit((int X, int Y) pixel)
        {
            Color color = ColorAt(pixel);
            return color.R > 150 && color.G > 100;
        }

        public Color ColorAt((int X, int Y) pixel) => GetImageColor(image, pixel.X, pixel.Y);

        public void Dispose() => UnloadImage(image);
    }
}
