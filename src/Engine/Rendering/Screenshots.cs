namespace Brambleway.Engine.Rendering;

/// <summary>Whole-screen captures. Main thread only.</summary>
public static class Screenshots
{
    /// <summary>
    /// Writes the whole screen, as the current frame ends up drawn (or the next one, when this frame's
    /// drawing is over), to <paramref name="path"/> as a PNG file. Missing folders are made; an existing
    /// file is replaced; a failure is logged as an error.
    /// </summary>
    /// <exception cref="InvalidOperationException">the world has no drawing back end</exception>
    public static void Capture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        CaptureDevice.Get(out _).CaptureScreen(path);
    }
}
