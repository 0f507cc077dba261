namespace Brambleway.Engine.Rendering;

/// <summary>How the platform binds the per-instance data of a batch to its shader.</summary>
public enum InstanceDataBinding
{
    /// <summary>One raw buffer, read by the shader at any byte offset.</summary>
    RawBuffer = 0,

    /// <summary>Windows of a constant buffer, each at most <see cref="RenderPlatform.MaxConstantBufferWindowSize"/> bytes.</summary>
    ConstantBufferWindows = 1,
}
