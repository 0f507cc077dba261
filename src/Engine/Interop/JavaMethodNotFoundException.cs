namespace Brambleway.Engine.Interop;

/// <summary>The class has no public static method of that name for those argument and result kinds.</summary>
public sealed class JavaMethodNotFoundException : JavaInteropException
{
    public JavaMethodNotFoundException(string className, string method, string descriptor)
        : base($"no static method {method}{descriptor} in Java class {className}")
    {
        ClassName = className;
        Method = method;
        Descriptor = descriptor;
    }

    public string ClassName { get; }

    public string Method { get; }

    public string Descriptor { get; }
}
