using System.Text;

namespace Brambleway.Engine.Interop;

/// <summary>
/// The argument kinds and the result kind of a static Java method. Two signatures are equal when their
/// <see cref="Descriptor"/>s are, written as the JVM writes them ("(Ljava/lang/String;I)V").
/// </summary>
public sealed class JavaSignature : IEquatable<JavaSignature>
{
    private JavaSignature(JavaType result, JavaType[] arguments)
    {
        Result = result;
        Arguments = arguments;
        Descriptor = Describe(result, arguments);
    }

    public JavaType Result { get; }

    public IReadOnlyList<JavaType> Arguments { get; }

    public string Descriptor { get; }

    /// <summary>A signature of the given kinds; throws for a kind a call cannot pass or return.</summary>
    public static JavaSignature Of(JavaType result, params JavaType[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (result is not (JavaType.Void or JavaType.Boolean or JavaType.Float or JavaType.String))
            throw new ArgumentOutOfRangeException(nameof(result), result, "a static call returns void, boolean, float or String");
        foreach (JavaType argument in arguments)
        {
            if (argument is not (JavaType.String or JavaType.Int or JavaType.Long or JavaType.Boolean or JavaType.Double))
                throw new ArgumentOutOfRangeException(nameof(arguments), argument, "a static call passes String, int, long, boolean or double");
        }
        return new JavaSignature(result, (JavaType[])arguments.Clone());
    }

    /// <summary>The signature a call with these argument values and this result kind asks for.</summary>
    internal static JavaSignature ForCall(JavaType result, IReadOnlyList<object?> arguments)
    {
        var kinds = new JavaType[arguments.Count];
        for (int i = 0; i < kinds.Length; i++)
            kinds[i] = KindOf(arguments[i], i);
        return Of(result, kinds);
    }

    /// <summary>The result kind for a C# result type of a call.</summary>
    internal static JavaType ResultKindOf<T>()
    {
        if (typeof(T) == typeof(bool))
            return JavaType.Boolean;
        if (typeof(T) == typeof(float))
            return JavaType.Float;
        if (typeof(T) == typeof(string))
            return JavaType.String;
        throw new NotSupportedException($"a static call returns bool, float or string, not {typeof(T).Name}");
    }

    public bool Equals(JavaSignature? other) => other is not null && other.Descriptor == Descriptor;

    public override bool Equals(object? obj) => Equals(obj as JavaSignature);

    public override int GetHashCode() => Descriptor.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Descriptor;

    private static JavaType KindOf(object? value, int index) => value switch
    {
        null or string => JavaType.String,
        int => JavaType.Int,
        long => JavaType.Long,
        bool => JavaType.Boolean,
        double => JavaType.Double,
        _ => throw new ArgumentException($"argument {index} is a {value.GetType().Name}; a static call passes string, int, long, bool or double", "arguments"),
    };

    private static string Describe(JavaType result, JavaType[] arguments)
    {
        var text = new StringBuilder("(");
        foreach (JavaType argument in arguments)
            text.Append(Code(argument));
        return text.Append(')').Append(Code(result)).ToString();
    }

    private static string Code(JavaType type) => type switch
    {
        JavaType.Void => "V",
        JavaType.Boolean => "Z",
        JavaType.Int => "I",
        JavaType.Long => "J",
        JavaType.Float => "F",
        JavaType.Double => "D",
        _ => "Ljava/lang/String;",
    };
}
