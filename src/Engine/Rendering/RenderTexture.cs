namespace Brambleway.Engine.Rendering;

/// <summary>
/// A texture a camera can draw into (<see cref="Camera.TargetTexture"/>): 8-bit red, green, blue and
/// alpha, with a depth buffer when <see cref="DepthBits"/> is above 0. The drawing back end makes its
/// device copy when it first draws into it and frees that copy once the texture is released.
/// Main thread only.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    private static RenderTexture? s_Active;

    /// <param name="depthBits">0 for no depth buffer; any positive value asks for one (the device gives at least 16 bits)</param>
    public RenderTexture(int width, int height, int depthBits)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegative(depthBits);
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    /// <summary>
    /// The target that <see cref="Imaging.Image.ReadPixels"/> reads from; null for the screen. A released
    /// texture stops being current.
    /// </summary>
    public static RenderTexture? Active
    {
        get => s_Active is { IsReleased: true } ? null : s_Active;
        set
        {
            if (value is { IsReleased: true })
                throw new ObjectDisposedException(nameof(RenderTexture), "a released render texture cannot be made current");
            s_Active = value;
        }
    }

    public int Width { get; }

    public int Height { get; }

    public int DepthBits { get; }

    public bool HasDepth => DepthBits > 0;

    /// <summary>True once <see cref="Release"/> has run; the back end then frees its device copy.</summary>
    public bool IsReleased { get; private set; }

    public void Release()
    {
        IsReleased = true;
        if (ReferenceEquals(s_Active, this))
            s_Active = null;
    }

    public void Dispose() => Release();

    public override string ToString() => $"{Width}x{Height} render texture";

    internal static void ResetForTests() => s_Active = null;
}
