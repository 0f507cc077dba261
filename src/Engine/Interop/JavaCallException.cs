namespace Brambleway.Engine.Interop;

/// <summary>The Java method threw; <see cref="Exception.InnerException"/> is what it threw.</summary>
public sealed class JavaCallException : JavaInteropException
{
    public JavaCallException(string className, string method, Exception thrown)
        : base($"{className}.{method} threw {thrown.GetType().Name}: {thrown.Message}", thrown)
    {
        ClassName = className;
        Method = method;
    }

    public string ClassName { get; }

    public string Method { get; }
}
