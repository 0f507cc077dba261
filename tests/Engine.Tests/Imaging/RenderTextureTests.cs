/*
 * Checks the life of a render texture and how drawing work reaches the world's renderer. The
 * texture tests build one directly and read its state, the static Active and a camera's
 * TargetTexture. The drawing tests differ in whether a recording back end was put into
 * World.Renderer first, because camera renders and screenshots both depend on it.
 */
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Color = Brambleway.Engine.Assets.Color;

namespace Brambleway.Engine.Tests.Imaging;

public class RenderTextureTests : HostTest
{
    [Fact]
    public void A_released_texture_is_current_nowhere_and_cannot_be_made_so_again()
    {
        var texture = new RenderTexture(8, 4, 2);
        Camera camera = NewCamera("shot");
        camera.TargetTexture = texture;
        RenderTexture.Active = texture;

        // Active and the camera's target must both be set before this call, since the asserts
        // below show that releasing clears each of them.
        texture.Release();

        Assert.True(texture.IsReleased);
        Assert.Null(RenderTexture.Active);
        Assert.Null(camera.TargetTexture);
        Assert.Throws<ObjectDisposedException>(() => RenderTexture.Active = texture);
        Assert.Throws<ObjectDisposedException>(() => camera.TargetTexture = texture);
    }

    /// <summary>
    /// Zero is refused for width and height but is a valid depth, so the depth case uses -1.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(4, 4, -1)]
    public void Sizes_and_depths_below_zero_are_refused(int width, int height, int depth)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height, depth));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(24, true)]
    public void Any_positive_depth_asks_for_a_depth_buffer(int depth, bool hasDepth)
    {
        Assert.Equal(hasDepth, new RenderTexture(4, 4, depth).HasDepth);
    }

    [Fact]
    public void Cameras_and_screenshots_go_to_the_drawing_back_end_with_the_camera_as_it_is_then()
    {
        var backend = new PatternCaptureBackend();
        World.Renderer = backend;
        using var texture = new RenderTexture(8, 4, 0);
        Camera camera = NewCamera("shot");
        camera.TargetTexture = texture;
        camera.BackgroundColor = Color.White;

        camera.Render();
        Screenshots.Capture("shots/one.png");

        Assert.Equal([(camera, texture, Color.White)], backend.Rendered);
        Assert.Equal(["shots/one.png"], backend.Captures);
    }

    [Fact]
    public void Without_a_drawing_back_end_cameras_and_screenshots_are_refused()
    {
        Assert.Throws<InvalidOperationException>(() => NewCamera("shot").Render());
        Assert.Throws<InvalidOperationException>(() => Screenshots.Capture("one.png"));
        // The empty path gives ArgumentException even with no back end, so the path is checked
        // first.
        Assert.Throws<ArgumentException>(() => Screenshots.Capture(""));
    }

    private static Camera NewCamera(string name) => new SceneObject(name).AddComponent<Camera>();
}
