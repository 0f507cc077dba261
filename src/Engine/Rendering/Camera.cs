using System.Numerics;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// A view of the world's batch groups: a view matrix (world to view space, looking along −z) and a
/// projection (view to clip space, depth from −1 at the near plane to 1 at the far plane), both in the
/// row-vector convention of <see cref="System.Numerics"/>. Drawn when added to
/// <see cref="RenderScene.Cameras"/>, in the order added. Main thread only.
/// </summary>
public sealed partial class Camera
{
    public Camera(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public Matrix4x4 View { get; set; } = Matrix4x4.Identity;

    public Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Places the camera at <paramref name="eye"/> looking at <paramref name="target"/>, with <paramref name="up"/> pointing up on screen.</summary>
    public void LookAt(Vector3 eye, Vector3 target, Vector3 up) => View = Matrix4x4.CreateLookAt(eye, target, up);

    /// <summary>An orthographic projection showing <paramref name="width"/> by <paramref name="height"/> world units around the view axis.</summary>
    public void SetOrthographic(float width, float height, float near, float far)
    {
        ValidateDepthRange(near, far, allowZeroNear: true);
        if (!(width > 0f) || !(height > 0f))
            throw new ArgumentOutOfRangeException(nameof(width), "width and height must be above 0");
        float depth = far - near;
        Projection = new Matrix4x4(
            2f / width, 0f, 0f, 0f,
            0f, 2f / height, 0f, 0f,
            0f, 0f, -2f / depth, 0f,
            0f, 0f, -(far + near) / depth, 1f);
    }

    /// <summary>A perspective projection with a vertical field of view in radians and a width-to-height ratio.</summary>
    public void SetPerspective(float verticalFieldOfView, float aspect, float near, float far)
    {
        ValidateDepthRange(near, far, allowZeroNear: false);
        if (!(verticalFieldOfView > 0f && verticalFieldOfView < MathF.PI))
            throw new ArgumentOutOfRangeException(nameof(verticalFieldOfView), verticalFieldOfView, "the field of view lies between 0 and π");
        if (!(aspect > 0f))
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "the aspect ratio must be above 0");
        float focal = 1f / MathF.Tan(verticalFieldOfView / 2f);
        Projection = new Matrix4x4(
            focal / aspect, 0f, 0f, 0f,
            0f, focal, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    public override string ToString() => Name;

    private static void ValidateDepthRange(float near, float far, bool allowZeroNear)
    {
        if (!(allowZeroNear ? near >= 0f : near > 0f) || !(far > near) || float.IsInfinity(far))
            throw new ArgumentOutOfRangeException(nameof(near), $"near {near} and far {far} need 0 {(allowZeroNear ? "≤" : "<")} near < far < ∞");
    }
}
