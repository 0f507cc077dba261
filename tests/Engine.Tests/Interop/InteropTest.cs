/*
 * Sets up the class that the interop tests call into. The constructor builds the definition and
 * registers it after the base class has reset the host, so each test starts with its own Echo and
 * an empty Calls list.
 */
using Brambleway.Engine.Interop;

namespace Brambleway.Engine.Tests.Interop;

/// <summary>A fresh host with one registered class, "com.test.Echo", whose calls record their arguments.</summary>
public abstract class InteropTest : HostTest
{
    protected const string EchoClass = "com.test.Echo";

    protected InteropTest()
    {
        // The two forms of "note" differ only in their parameters, which lets tests check how a
        // call is matched. "name" returns its argument and "fail" throws; neither adds to Calls.
        Echo = new JavaClassDefinition(EchoClass)
            .Define("note", JavaSignature.Of(JavaType.Void, JavaType.String), Recording(null))
            .Define("note", JavaSignature.Of(JavaType.Void, JavaType.String, JavaType.Double), Recording(null))
            .Define("mix", JavaSignature.Of(JavaType.Void, JavaType.String, JavaType.Int, JavaType.Long, JavaType.Boolean, JavaType.Double), Recording(null))
            .Define("ping", JavaSignature.Of(JavaType.Void), Recording(null))
            .Define("ready", JavaSignature.Of(JavaType.Boolean), Recording(true))
            .Define("height", JavaSignature.Of(JavaType.Float), Recording(12.5f))
            .Define("name", JavaSignature.Of(JavaType.String, JavaType.String), args => (string?)args[0])
            .Define("fail", JavaSignature.Of(JavaType.Void), _ => throw new InvalidOperationException("boom"));
        JavaRegistry.Register(Echo);
    }

    protected JavaClassDefinition Echo { get; }

    protected List<object?[]> Calls { get; } = new();

    /// <summary>
    /// Builds a method body that stores its arguments and then gives the fixed result. ToArray
    /// makes a separate array, so each record stands on its own.
    /// </summary>
    private JavaStaticMethod Recording(object? result) => args =>
    {
        Calls.Add(args.ToArray());
        return result;
    };
}
