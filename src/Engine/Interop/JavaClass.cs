namespace Brambleway.Engine.Interop;

/// <summary>
/// A handle of one Java class, made from its fully qualified name. Static methods are called through it,
/// chosen by name, by the kinds of the argument values and by the result kind. <see cref="Dispose"/>
/// releases the handle; calls after that are refused. Main thread only.
/// </summary>
public sealed class JavaClass : IDisposable
{
    private JavaClassDefinition? m_Definition;

    /// <summary>Makes a handle; throws <see cref="JavaClassNotFoundException"/> when no such class exists.</summary>
    public JavaClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        m_Definition = JavaRegistry.Resolve(className);
        Name = className;
        JavaRegistry.HandleOpened();
    }

    public string Name { get; }

    public bool IsReleased => m_Definition is null;

    /// <summary>Calls the void static method <paramref name="method"/> with these arguments.</summary>
    public void CallStatic(string method, params object?[] arguments) => Invoke(method, JavaType.Void, arguments);

    /// <summary>Calls the static method <paramref name="method"/> returning a bool, float or string.</summary>
    public T CallStatic<T>(string method, params object?[] arguments)
    {
        JavaType result = JavaSignature.ResultKindOf<T>();
        object? value = Invoke(method, result, arguments);
        return value is null ? default! : (T)value;
    }

    /// <summary>Releases the handle. A second call does nothing; see <see cref="JavaClassDefinition.Released"/>.</summary>
    public void Dispose()
    {
        JavaClassDefinition? definition = m_Definition;
        if (definition is null)
            return;
        m_Definition = null;
        JavaRegistry.HandleReleased();
        definition.Released?.Invoke();
    }

    private object? Invoke(string method, JavaType result, object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(arguments);
        JavaClassDefinition definition = m_Definition ?? throw new ObjectDisposedException(nameof(JavaClass), $"the handle of {Name} has been released");
        JavaSignature signature = JavaSignature.ForCall(result, arguments);
        JavaStaticMethod body = definition.FindMethod(method, signature) ?? throw new JavaMethodNotFoundException(Name, method, signature.Descriptor);
        object? value;
        try
        {
            value = body(arguments);
        }
        catch (Exception ex)
        {
            throw new JavaCallException(Name, method, ex);
        }
        if (!Fits(value, result))
            throw new InvalidOperationException($"{Name}.{method}{signature.Descriptor} returned {value?.GetType().Name ?? "null"}");
        return value;
    }

    private static bool Fits(object? value, JavaType result) => result switch
    {
        JavaType.Void => true,
        JavaType.Boolean => value is bool,
        JavaType.Float => value is float,
        _ => value is null or string,
    };
}
