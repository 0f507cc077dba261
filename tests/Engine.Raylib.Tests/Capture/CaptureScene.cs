using System.Numerics;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Olvane.BRGKit;

namespace Brambleway.Engine.Raylib.Tests.Capture;

/// <summary>
/// Flat squares drawn through instance groups, seen from straight above by an orthographic camera that
/// maps one world unit to one pixel: world x grows to the right, world z downwards from the top edge.
/// </summary>
internal sealed class CaptureScene : IDisposable
{
    // Facing up; counter-clockwise as the camera sees it.
    private static readonly Mesh s_Square = new("square",
        [new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1)],
        [3, 2, 1, 3, 1, 0],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);

    private readonly List<BRGContainer> m_Groups = new();

    public CaptureScene(int width, int height)
    {
        Width = width;
        Height = height;
        Camera = new SceneObject("capture").AddComponent<Camera>();
        Camera.BackgroundColor = new Engine.Assets.Color(WindowRun.Clear.R / 255f, WindowRun.Clear.G / 255f, WindowRun.Clear.B / 255f);
        Camera.LookAt(new Vector3(0, 50, 0), Vector3.Zero, -Vector3.UnitZ);
        Camera.SetOrthographic(width, height, 1, 100);
    }

    /// <summary>How the default instanced shader lights a surface facing straight up.</summary>
    public static float UpLight { get; } = 0.35f + 0.65f * Vector3.Dot(Vector3.UnitY, Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)));

    public Camera Camera { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A square of the colour whose pixels span [left, left + size) × [top, top + size).</summary>
    public void AddSquare(int left, int top, int size, Vector4 color)
    {
        var material = new Material(Shader.DefaultInstanced);
        material.SetVector("_Color", color);
        var group = new BRGContainer();
        if (!group.Init(s_Square, material, 1, false))
            throw new InvalidOperationException("the instance group did not start");
        m_Groups.Add(group);
        float half = size / 2f;
        var centre = new Vector3(left + half - Width / 2f, 0, top + half - Height / 2f);
        group.AddAgent(centre, Vector3.UnitZ, new Vector3(half, 1, half));
        group.Update();
    }

    public void Dispose()
    {
        foreach (BRGContainer group in m_Groups)
            group.Shutdown();
    }
}
