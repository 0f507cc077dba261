namespace Brambleway.Engine.Rendering;

/// <summary>
/// What the drawing back end reports about instanced batches: how instance data is bound and the
/// largest constant-buffer window. Without a back end (headless runs) a raw buffer and 16 KiB windows
/// are reported, the least every platform offers. Tests may override either fact; an override wins
/// over what a back end reports. Main thread only.
/// </summary>
public static class RenderPlatform
{
    /// <summary>The largest window every platform binds.</summary>
    public const int DefaultMaxConstantBufferWindowSize = 16 * 1024;

    private static InstanceDataBinding s_ReportedBinding;
    private static int s_ReportedWindowSize = DefaultMaxConstantBufferWindowSize;
    private static InstanceDataBinding? s_BindingOverride;
    private static int? s_WindowSizeOverride;

    public static InstanceDataBinding InstanceBinding => s_BindingOverride ?? s_ReportedBinding;

    /// <summary>Largest constant-buffer window in bytes, a multiple of 16.</summary>
    public static int MaxConstantBufferWindowSize => s_WindowSizeOverride ?? s_ReportedWindowSize;

    /// <summary>Called by a drawing back end once it knows its device.</summary>
    public static void Report(InstanceDataBinding binding, int maxConstantBufferWindowSize)
    {
        ValidateWindowSize(maxConstantBufferWindowSize);
        s_ReportedBinding = binding;
        s_ReportedWindowSize = maxConstantBufferWindowSize;
    }

    /// <summary>Tests only: forces the binding, the window size or both; null leaves a fact as reported.</summary>
    internal static void OverrideForTests(InstanceDataBinding? binding, int? maxConstantBufferWindowSize = null)
    {
        if (maxConstantBufferWindowSize is { } size)
            ValidateWindowSize(size);
        s_BindingOverride = binding;
        s_WindowSizeOverride = maxConstantBufferWindowSize;
    }

    internal static void ResetForTests()
    {
        s_ReportedBinding = InstanceDataBinding.RawBuffer;
        s_ReportedWindowSize = DefaultMaxConstantBufferWindowSize;
        s_BindingOverride = null;
        s_WindowSizeOverride = null;
    }

    private static void ValidateWindowSize(int size)
    {
        if (size <= 0 || size % GraphicsBuffer.ConstantStride != 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "a constant-buffer window is a positive multiple of 16 bytes");
    }
}
