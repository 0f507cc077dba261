/*
 * Sends a redeem code to the Java side and turns the answer into rewards or a failure code.
 * InitSDK has to set the callbacks before an answer arrives, since Select looks them up only then.
 * A success runs through ParseEntries, which checks the JSON shape and rejects the whole answer if
 * it is wrong, and then KeptPairs, which converts texts to integers and silently drops unusable
 * pairs. The callback is returned only after both are done.
 */
using System.Globalization;
using System.Text.Json;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace OlvaneSDK.Game;

/// <summary>
/// Redeems a code the player entered. Answer 27 carries the rewards as a JSON text of [id, count]
/// text pairs, handed on as integer pairs whose id and count are both at least 1; answer 28 carries the
/// failure code. Both callbacks are set by <see cref="InitSDK"/> and serve every later redemption.
/// </summary>
public sealed class OlvaneRedeemCodeBridge : Component
{
    public const string JAVA_CLASS_PATH = "com.sdk.game.RedeemCodeBridge";

    private const string Bridge = nameof(OlvaneRedeemCodeBridge);

    private static OlvaneRedeemCodeBridge? s_Instance;

    private Action<List<List<int>>>? OnSuccessCallback;
    private Action<string>? OnFailedCallback;

    public static OlvaneRedeemCodeBridge Instance => BridgeObject.Get(ref s_Instance);

    /// <summary>
    /// Replaces both callbacks at once; passing null removes the earlier one, and its answers then
    /// end in MissingCallback.
    /// </summary>
    public void InitSDK(Action<List<List<int>>>? onSuccess, Action<string>? onFailed)
    {
        OnSuccessCallback = onSuccess;
        OnFailedCallback = onFailed;
    }

    public void RequestRedeemCodeReward(string code) =>
        JavaNativeCallBridge.Instance.CallNativeAction(JAVA_CLASS_PATH, "requestRedeemCodeReward", code);

    public void OnMsgResponse(string jsonStr) => AnswerDispatch.Handle(Bridge, jsonStr, Select);

    internal static void ResetForTests() => s_Instance = null;

    private Action? Select(NativeAnswer answer)
    {
        Log.Info("兑换码返回值：" + answer.Text);
        switch (answer.MsgType)
        {
            case NativeMsgDefine.RequestRedeemCodeRewardFailed:
            {
                if (OnFailedCallback is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "获取兑换码奖励失败");
                // Kept as text, so a code that is not a number reaches the callback as well.
                string code = answer.ReadText("code");
                return () => callback(code);
            }
            case NativeMsgDefine.RequestRedeemCodeRewardSuccess:
            {
                if (OnSuccessCallback is not { } callback)
                    return AnswerDispatch.MissingCallback(Bridge, "获取兑换码奖励成功");
                // The payload is JSON inside a JSON string: ReadText takes off the outer layer and
                // ParseEntries parses the inner one. An inner text of [["5","10"],["0","3"]] ends
                // as the single pair [5, 10].
                string rewardText = answer.ReadText("data");
                Log.Info("具体奖励：" + rewardText + "  ToJson:" + answer.RawText("data", JsonValueKind.String));
                List<List<int>> rewards = KeptPairs(ParseEntries(rewardText));
                return () => callback(rewards);
            }
            default:
                return null;
        }
    }

    /// <summary>The reward text as a JSON array whose entries are null or arrays of texts (or nulls).</summary>
    private static List<List<string?>?> ParseEntries(string rewardText)
    {
        const string expected = "a JSON text of an array of arrays of strings";
        try
        {
            using JsonDocument document = JsonDocument.Parse(rewardText, AnswerReadOptions.Document);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw MalformedAnswerException.Key("data", expected);
            var entries = new List<List<string?>?>();
            // A null entry is accepted and kept as null; KeptPairs skips it later. Any other entry
            // that is not an array fails in Texts.
            foreach (JsonElement entry in document.RootElement.EnumerateArray())
                entries.Add(entry.ValueKind == JsonValueKind.Null ? null : Texts(entry, expected));
            return entries;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // Gives a syntax or text decoding error the same exception type as a wrong shape, with
            // the cause attached.
            throw MalformedAnswerException.Key("data", expected, ex);
        }
    }

    /// <summary>
    /// One value of a wrong kind rejects the whole answer: [5,"10"] throws because 5 is a bare
    /// number, while ["x","10"] passes here and is only dropped by KeptPairs.
    /// </summary>
    private static List<string?> Texts(JsonElement entry, string expected)
    {
        if (entry.ValueKind != JsonValueKind.Array)
            throw MalformedAnswerException.Key("data", expected);
        var texts = new List<string?>();
        foreach (JsonElement text in entry.EnumerateArray())
        {
            texts.Add(text.ValueKind switch
            {
                JsonValueKind.String => text.GetString(),
                JsonValueKind.Null => null,
                _ => throw MalformedAnswerException.Key("data", expected),
            });
        }
        return texts;
    }

    private static List<List<int>> KeptPairs(List<List<string?>?> entries)
    {
        var kept = new List<List<int>>();
        foreach (List<string?>? entry in entries)
        {
            // The pattern also fails for null. Elements past the second are ignored, so
            // ["5","10","7"] gives [5, 10].
            if (entry is not { Count: >= 2 })
                continue;
            int id = IntegerOrZero(entry[0]);
            int count = IntegerOrZero(entry[1]);
            // Also filters out texts that did not parse, as IntegerOrZero turns them into 0.
            if (id >= 1 && count >= 1)
                kept.Add([id, count]);
        }
        return kept;
    }

    /// <summary>
    /// Accepts surrounding spaces and a leading sign but no separators or decimals: " 12 " gives
    /// 12, while "1,000", "2.5", null and values beyond the int range give 0. The invariant culture
    /// keeps the result independent of the device's language.
    /// </summary>
    private static int IntegerOrZero(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
}
