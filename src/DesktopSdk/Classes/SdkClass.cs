using System.Text.Json;
using System.Text.Json.Nodes;
using Brambleway.Engine.Interop;

namespace Brambleway.DesktopSdk.Classes;

/// <summary>
/// One Java class of the SDK as the desktop plays it. Every method call is journaled first; a scripted
/// outcome then takes the place of the desktop behaviour where it applies. The registered definition
/// calls whichever class of its name is installed at the moment of the call, so a handle made before a
/// later install reaches the new install, its journal and its scripts.
/// </summary>
internal abstract class SdkClass
{
    private readonly Dictionary<string, JavaStaticMethod> m_Bodies = new(StringComparer.Ordinal);

    protected SdkClass(SdkHost host, string name, string? answerObject)
    {
        Host = host;
        Definition = new JavaClassDefinition(name);
        AnswerObject = answerObject;
    }

    public JavaClassDefinition Definition { get; }

    public string Name => Definition.Name;

    /// <summary>The scene object the class sends its answers to; null for classes that answer nothing.</summary>
    public string? AnswerObject { get; }

    public HashSet<string> Methods { get; } = new(StringComparer.Ordinal);

    protected SdkHost Host { get; }

    protected void Action(string method, JavaType[] arguments, Action<SdkRequest> body)
    {
        JavaSignature signature = JavaSignature.Of(JavaType.Void, arguments);
        Define(method, signature, args =>
        {
            SdkOutcome? script = Journal(method, signature, args);
            body(new SdkRequest(args, AnswerObject, script));
            return null;
        });
    }

    protected void Function(string method, JavaType result, JavaType[] arguments, Func<IReadOnlyList<object?>, object?> body)
    {
        JavaSignature signature = JavaSignature.Of(result, arguments);
        Define(method, signature, args =>
        {
            SdkOutcome? script = Journal(method, signature, args);
            return script?.Kind == SdkOutcomeKind.Returns ? script.Result : body(args);
        });
    }

    /// <summary>The text under <paramref name="key"/>, or null when there is none or it is not a text.</summary>
    protected static string? TextOf(JsonNode? node, string key) =>
        node is JsonObject obj && obj[key] is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    private void Define(string method, JavaSignature signature, JavaStaticMethod body)
    {
        Methods.Add(method);
        string key = method + signature.Descriptor;
        m_Bodies.Add(key, body);
        string name = Name;
        Definition.Define(method, signature, args => SdkStandIn.Installed(name).m_Bodies[key](args));
    }

    private SdkOutcome? Journal(string method, JavaSignature signature, IReadOnlyList<object?> args)
    {
        Host.Journal.Add(new SdkCall(Name, method, signature.Descriptor, args.ToArray()));
        return Host.ScriptOf(Name, method);
    }
}
