namespace Brambleway.Engine.Interop;

/// <summary>No Java class of that fully qualified name can be reached.</summary>
public sealed class JavaClassNotFoundException : JavaInteropException
{
    public JavaClassNotFoundException(string className)
        : base($"Java class not found: {className}")
    {
        ClassName = className;
    }

    public string ClassName { get; }
}
