using Brambleway.Engine.Logging;

namespace OlvaneSDK;

/// <summary>
/// The answer entry shared by every bridge. The bridge's handler selects by "msgType", tests its callback
/// and makes its typed reads; it returns the callback call to make, or null. Any failure up to then
/// drops the answer with one error line naming the bridge, the msgType when it was read, and what was
/// expected. The callback call runs after that guard, so what a callback throws goes on to the caller
/// as its own failure.
/// </summary>
internal static class AnswerDispatch
{
    public static void Handle(string bridge, string? jsonStr, Func<NativeAnswer, Action?> handler)
    {
        Action? call;
        int? msgType = null;
        try
        {
            using NativeAnswer answer = NativeAnswer.Parse(jsonStr);
            msgType = answer.MsgType;
            call = handler(answer);
        }
        catch (MalformedAnswerException ex)
        {
            Log.Error($"{bridge} dropped a malformed answer{Of(msgType)}: {ex.Message}");
            return;
        }
        catch (Exception ex)
        {
            // Only the kind of failure is named: library messages may quote the answer's content.
            Log.Error($"{bridge} dropped a malformed answer{Of(msgType)}: reading it failed ({ex.GetType().Name})");
            return;
        }
        call?.Invoke();
    }

    /// <summary>The bridge's line for an answer whose callback is not set.</summary>
    public static Action? MissingCallback(string bridge, string words)
    {
        Log.Error($"{bridge} {words}回调为空");
        return null;
    }

    private static string Of(int? msgType) => msgType is { } type ? $" (msgType {type})" : string.Empty;
}
