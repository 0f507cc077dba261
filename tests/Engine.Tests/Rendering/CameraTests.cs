/*
 * Checks where cameras put world points on screen, which cameras draw and in what order. The
 * projection tests push a world point through the camera's view-projection matrix and compare the
 * result in clip units, where the view spans -1 to 1 on each axis. The ordering test reads the
 * world's camera list after each change of depth or enabled state, so its steps build on one
 * another. The layer test steps a frame and reads the draws from the recording backend that the
 * constructor installs as the world's renderer.
 */
using System.Numerics;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Rendering;

public class CameraTests : HostTest
{
    private readonly RecordingRenderBackend m_Recorder = new();

    public CameraTests()
    {
        World.Renderer = m_Recorder;
    }

    [Fact]
    public void The_view_follows_the_object_so_a_moved_camera_sees_the_world_shifted()
    {
        Camera camera = NewCamera("eye");
        camera.SetOrthographic(20, 20, 1, 100);
        // The view is 20 wide and 20 high, so 10 units from the centre reach the edge: a point 5
        // right and 5 down lands at (0.5, -0.5).
        camera.LookAt(new Vector3(0, 50, 0), Vector3.Zero, -Vector3.UnitZ);
        // Looking down with −z up on screen: +x is right, +z is down.
        Assert.Equal(new Vector2(0.5f, -0.5f), Clip(camera, new Vector3(5, 0, 5)), new Vector2Comparer());

        camera.SceneObject.Position = new Vector3(5, 50, 5);

        Assert.Equal(Vector2.Zero, Clip(camera, new Vector3(5, 0, 5)), new Vector2Comparer());
        var parent = new SceneObject("rig") { Position = new Vector3(-5, 0, 0) };
        // Placement is not kept, so the local position set next counts from the rig: -5 + 5 puts
        // the camera at world (0, 50, 5), and the point at x = -5 is half a half-width to the
        // left.
        camera.SceneObject.SetParent(parent, keepWorldPlacement: false);
        camera.SceneObject.LocalPosition = new Vector3(5, 50, 5);
        Assert.Equal(new Vector2(-0.5f, 0f), Clip(camera, new Vector3(-5, 0, 5)), new Vector2Comparer());
    }

    [Theory]
    // Orthographic: the size is half the view's height, the width follows the aspect.
    [InlineData(true, 1f, 0.8f, 2f)]
    // Perspective, 90 degrees: at distance 10 the view is 20 high.
    [InlineData(false, 0.5f, 0.4f, 1f)]
    public void The_aspect_is_the_target_textures_or_else_the_screens_unless_set(bool orthographic, float onScreen, float inTarget, float square)
    {
        // Aspect 8 / 4 = 2. Orthographic half-width is 5 * 2 = 10, so x = 10 gives 1; in
        // perspective it is 10 * 2 = 20, giving 0.5.
        Screen.SetSize(8, 4);
        Camera camera = NewCamera("eye");
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 90f;
        camera.NearClipPlane = 1f;
        camera.LookAt(new Vector3(0, 10, 0), Vector3.Zero, -Vector3.UnitZ);

        Assert.Equal(onScreen, Clip(camera, new Vector3(10, 0, 0)).X, 4);
        // Aspect 10 / 4 = 2.5 now wins over the screen: 10 / 12.5 = 0.8 and 10 / 25 = 0.4.
        camera.TargetTexture = new RenderTexture(10, 4, 0);
        Assert.Equal(inTarget, Clip(camera, new Vector3(10, 0, 0)).X, 4);
        camera.Aspect = 1f;
        Assert.Equal(square, Clip(camera, new Vector3(10, 0, 0)).X, 4);
    }

    [Fact]
    public void Cameras_draw_by_depth_while_enabled_and_the_main_one_is_the_first_that_draws_the_scene()
    {
        Assert.Null(Camera.Main);
        Camera ui = NewCamera("ui");
        ui.CullingMask = 1 << RenderLayers.UI;
        Camera late = NewCamera("late");
        late.Depth = 5;
        Camera early = NewCamera("early");
        Camera second = NewCamera("second");

        Assert.Equal(["ui", "early", "second", "late"], World.Rendering.Cameras.Select(static c => c.Name));
        // "ui" comes first in the list but its mask holds only the UI layer, so it is passed over.
        Assert.Same(early, Camera.Main);

        early.Enabled = false;
        late.Depth = -1;
        Assert.Equal(["late", "ui", "second"], World.Rendering.Cameras.Select(static c => c.Name));
        Assert.Same(late, Camera.Main);
        // Back to the depth of the others: it was enabled before "second".
        late.Depth = 0;
        Assert.Equal(["ui", "late", "second"], World.Rendering.Cameras.Select(static c => c.Name));
        late.SceneObject.Destroy();
        // Enabling again queues it behind cameras of equal depth, so "second" stays ahead although
        // it was created later.
        early.Enabled = true;
        Assert.Equal(["ui", "second", "early"], World.Rendering.Cameras.Select(static c => c.Name));
        Assert.Same(second, Camera.Main);
    }

    [Fact]
    public void A_camera_draws_only_the_batch_layers_of_its_culling_mask()
    {
        Camera scene = NewCamera("scene");
        Camera ui = NewCamera("ui");
        ui.CullingMask = 1 << RenderLayers.UI;
        foreach (Camera camera in new[] { scene, ui })
        {
            camera.SetOrthographic(40, 40, 1, 100);
            camera.LookAt(new Vector3(0, 20, 0), Vector3.Zero, -Vector3.UnitZ);
        }
        using var fixture = new BatchFixture { Visible = [0] };
        fixture.Commands = [fixture.Command(0, 1)];

        Step();

        Assert.Equal([scene], m_Recorder.Draws.Select(static d => d.Camera));
        // Both cameras account for a call, though only one draw was recorded.
        Assert.Equal(2, fixture.Calls.Count);
    }

    private static Camera NewCamera(string name) => new SceneObject(name).AddComponent<Camera>();

    /// <summary>
    /// Divides by W for perspective; nothing is clipped, so points outside the view give values
    /// beyond 1.
    /// </summary>
    private static Vector2 Clip(Camera camera, Vector3 point)
    {
        Vector4 clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewProjection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Equality within a tolerance allows no finer hash: near-equal vectors must share one.
        /// </summary>
        public int GetHashCode(Vector2 value) => 0;
    }
}
