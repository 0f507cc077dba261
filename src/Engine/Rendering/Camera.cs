using System.Numerics;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// A camera: a component whose object's placement is its view. It looks along its object's −z axis with
/// the object's +y up (world position and rotation; scale is ignored), clears its target as
/// <see cref="ClearFlags"/> says, draws the render layers of <see cref="CullingMask"/> and draws after
/// cameras of smaller <see cref="Depth"/>. While active and enabled it is one of the world's cameras
/// (<see cref="RenderScene.Cameras"/>): batch groups are culled for it, canvases in screen-space-camera
/// mode are drawn by it, and it may be the <see cref="Main"/> camera. Matrices are in the row-vector
/// convention of <see cref="System.Numerics"/>, clip depth from −1 at the near plane to 1 at the far
/// plane. Main thread only.
/// </summary>
public sealed partial class Camera : Behaviour
{
    private CameraClearFlags m_ClearFlags = CameraClearFlags.SolidColor;
    private int m_CullingMask = -1;
    private float m_Depth;
    private bool m_Orthographic;
    private float m_OrthographicSize = 5f;
    private float m_FieldOfView = 60f;
    private float m_NearClipPlane = 0.3f;
    private float m_FarClipPlane = 1000f;
    private float? m_Aspect;

    public CameraClearFlags ClearFlags
    {
        get => m_ClearFlags;
        set => m_ClearFlags = value;
    }

    /// <summary>One bit per render layer (bit n: layer n); all layers by default.</summary>
    public int CullingMask
    {
        get => m_CullingMask;
        set => m_CullingMask = value;
    }

    /// <summary>Cameras with a larger depth draw later, over those with a smaller one; equal depths draw in the order they were enabled.</summary>
    public float Depth
    {
        get => m_Depth;
        set => m_Depth = value;
    }

    /// <summary>Whether the view is a box (<see cref="OrthographicSize"/>) rather than a pyramid (<see cref="FieldOfView"/>).</summary>
    public bool Orthographic
    {
        get => m_Orthographic;
        set => m_Orthographic = value;
    }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize
    {
        get => m_OrthographicSize;
        set => m_OrthographicSize = Positive(value, nameof(OrthographicSize));
    }

    /// <summary>The vertical field of view of a perspective view, in degrees, above 0 and below 180.</summary>
    public float FieldOfView
    {
        get => m_FieldOfView;
        set => m_FieldOfView = value is > 0f and < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the field of view lies between 0 and 180 degrees");
    }

    /// <summary>Distance to the near clip plane; above 0 for a perspective view, at least 0 for an orthographic one.</summary>
    public float NearClipPlane
    {
        get => m_NearClipPlane;
        set => m_NearClipPlane = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the near plane lies at 0 or beyond");
    }

    /// <summary>Distance to the far clip plane, beyond the near one.</summary>
    public float FarClipPlane
    {
        get => m_FarClipPlane;
        set => m_FarClipPlane = Positive(value, nameof(FarClipPlane));
    }

    /// <summary>
    /// Width over height of the view: that of the <see cref="TargetTexture"/>, or of the <see cref="Screen"/>
    /// without one, unless set; <see cref="ResetAspect"/> follows the target again.
    /// </summary>
    public float Aspect
    {
        get => m_Aspect ?? (TargetTexture is { } target ? (float)target.Width / target.Height : (float)Screen.Width / Screen.Height);
        set => m_Aspect = Positive(value, nameof(Aspect));
    }

    /// <summary>World to view space: the inverse of the object's world position and rotation.</summary>
    public Matrix4x4 View
    {
        get
        {
            Matrix4x4 placement = Matrix4x4.CreateFromQuaternion(SceneObject.Rotation) * Matrix4x4.CreateTranslation(SceneObject.Position);
            return Matrix4x4.Invert(placement, out Matrix4x4 view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View to clip space, from the projection settings and <see cref="Aspect"/>.</summary>
    /// <exception cref="InvalidOperationException">the clip planes do not make a view (far not beyond near, or a perspective near plane at 0)</exception>
    public Matrix4x4 Projection
    {
        get
        {
            float near = m_NearClipPlane, far = m_FarClipPlane;
            if (!(far > near) || (!m_Orthographic && near <= 0f))
                throw new InvalidOperationException($"camera {Name}: near plane {near} and far plane {far} make no {(m_Orthographic ? "orthographic" : "perspective")} view");
            float aspect = Aspect;
            float depth = far - near;
            if (m_Orthographic)
            {
                float height = 2f * m_OrthographicSize;
                return new Matrix4x4(
                    2f / (height * aspect), 0f, 0f, 0f,
                    0f, 2f / height, 0f, 0f,
                    0f, 0f, -2f / depth, 0f,
                    0f, 0f, -(far + near) / depth, 1f);
            }
            float focal = 1f / MathF.Tan(m_FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                focal / aspect, 0f, 0f, 0f,
                0f, focal, 0f, 0f,
                0f, 0f, (far + near) / (near - far), -1f,
                0f, 0f, 2f * far * near / (near - far), 0f);
        }
    }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>When the camera last joined its world's cameras; orders cameras of equal depth.</summary>
    internal long EnabledOrder { get; set; }

    /// <summary>Follows the target's (or the screen's) shape again after <see cref="Aspect"/> was set.</summary>
    public void ResetAspect() => m_Aspect = null;

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (uint)layer < RenderLayers.Count && (m_CullingMask & (1 << layer)) != 0;

    /// <summary>Moves the camera's object to <paramref name="eye"/> and turns it to look at <paramref name="target"/>, with <paramref name="up"/> pointing up on screen.</summary>
    public void LookAt(Vector3 eye, Vector3 target, Vector3 up)
    {
        Matrix4x4 view = Matrix4x4.CreateLookAt(eye, target, up);
        Matrix4x4.Invert(view, out Matrix4x4 placement);
        SceneObject.Position = eye;
        SceneObject.Rotation = Quaternion.CreateFromRotationMatrix(placement);
    }

    /// <summary>An orthographic view <paramref name="width"/> by <paramref name="height"/> world units around the view axis (sets the size, the aspect and the clip planes).</summary>
    public void SetOrthographic(float width, float height, float near, float far)
    {
        if (!(near >= 0f) || !(far > near) || float.IsInfinity(far))
            throw new ArgumentOutOfRangeException(nameof(near), $"near {near} and far {far} need 0 ≤ near < far < ∞");
        Aspect = Positive(width, nameof(width)) / Positive(height, nameof(height));
        m_Orthographic = true;
        m_OrthographicSize = height / 2f;
        m_NearClipPlane = near;
        m_FarClipPlane = far;
    }

    protected override void OnEnable() => World.Rendering.AddCamera(this);

    protected override void OnDisable() => World.Rendering.RemoveCamera(this);

    private static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite and above 0");
}
