using System.Text.Json.Nodes;
using Brambleway.DesktopSdk.Storage;
using Brambleway.Engine.Interop;

namespace Brambleway.DesktopSdk;

/// <summary>One call as a desktop SDK method body sees it: its arguments and the way to answer it.</summary>
internal sealed class SdkRequest
{
    public const string AnswerMethod = "OnMsgResponse";

    private readonly string? m_AnswerObject;
    private readonly SdkOutcome? m_Script;

    public SdkRequest(IReadOnlyList<object?> arguments, string? answerObject, SdkOutcome? script)
    {
        Arguments = arguments;
        m_AnswerObject = answerObject;
        m_Script = script;
    }

    public IReadOnlyList<object?> Arguments { get; }

    public string? Text(int index) => (string?)Arguments[index];

    /// <summary>
    /// Answers with <paramref name="success"/> or <paramref name="failure"/> (null: that outcome sends
    /// nothing), as <paramref name="succeeds"/> says unless a script decides. Only the chosen builder
    /// runs, so state changes belong inside the builders.
    /// </summary>
    public void Answer(bool succeeds, Func<JsonObject>? success, Func<JsonObject>? failure, float delaySeconds = 0f)
    {
        Func<JsonObject>? chosen = m_Script?.Kind switch
        {
            SdkOutcomeKind.Silence => null,
            SdkOutcomeKind.Success => success,
            SdkOutcomeKind.Failure => failure,
            SdkOutcomeKind.Raw => null,
            _ => succeeds ? success : failure,
        };
        string? text = m_Script?.Kind == SdkOutcomeKind.Raw ? m_Script.RawText : chosen?.Invoke().ToJsonString(SdkFiles.JsonOptions);
        if (text is null || m_AnswerObject is null)
            return;
        float delay = m_Script?.DelaySeconds ?? delaySeconds;
        for (int i = 0; i < (m_Script?.Answers ?? 1); i++)
            JavaAnswers.Send(m_AnswerObject, AnswerMethod, text, delay);
    }

    public static JsonObject Message(int msgType) => new() { ["msgType"] = msgType };
}
