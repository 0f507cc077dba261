namespace Brambleway.Engine.Interop;

/// <summary>
/// A Java class as the interop sees it: a fully qualified name and its public static methods, each
/// found by name and signature. Filled by whoever stands in for the platform, then handed to
/// <see cref="JavaRegistry.Register"/>.
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly Dictionary<(string Name, string Descriptor), JavaStaticMethod> m_Methods = new();

    public JavaClassDefinition(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>Fully qualified name with dots ("com.sdk.game.AccountBridge").</summary>
    public string Name { get; }

    /// <summary>
    /// Runs when a handle of this class is released. An exception thrown here reaches the code that
    /// released the handle, as a failed release of a platform reference does; the handle counts as released.
    /// </summary>
    public Action? Released { get; set; }

    /// <summary>Adds a static method; a second method with the same name and signature is refused.</summary>
    public JavaClassDefinition Define(string method, JavaSignature signature, JavaStaticMethod body)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(signature);
        ArgumentNullException.ThrowIfNull(body);
        if (!m_Methods.TryAdd((method, signature.Descriptor), body))
            throw new ArgumentException($"{Name}.{method}{signature.Descriptor} is already defined", nameof(method));
        return this;
    }

    internal JavaStaticMethod? FindMethod(string method, JavaSignature signature) =>
        m_Methods.GetValueOrDefault((method, signature.Descriptor));
}
