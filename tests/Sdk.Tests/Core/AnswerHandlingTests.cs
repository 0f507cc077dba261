/*
 * Checks the rules for handling an answer that the bridges share, mostly through the login failure
 * of OlvaneAccountBridge, msgType 2 with a text "code". Malformed input is dropped with one error
 * line that reveals none of its content, an unknown msgType is passed over, and an exception from
 * a callback stays apart from parsing errors. The constructor sets a callback that collects codes
 * in m_Codes, so an empty list proves that nothing was delivered.
 */
using Brambleway.Engine.Logging;
using OlvaneSDK.Ad;
using OlvaneSDK.Game;

namespace OlvaneSDK.Tests.Core;

public sealed class AnswerHandlingTests : SdkTest
{
    private readonly List<string> m_Codes = new();

    public AnswerHandlingTests()
    {
        // Reading Instance here also makes the bridge object, which the test that goes through
        // World.SendMessage needs to find by name.
        OlvaneAccountBridge.Instance.OnLoginFailed = m_Codes.Add;
    }

    /// <summary>
    /// Most rows would deliver "SECRET" but for a single defect. The msgType must be written as a
    /// plain integer within int range: 2.0 and 2e0 are refused although they equal 2, and
    /// 2147483648 is one above the largest int. A repeated key is refused even when both values
    /// agree. The last three rows have a good msgType and fail on the payload.
    /// </summary>
    public static TheoryData<string, string?> Malformed => new()
    {
        { "not JSON", "SECRET" },
        { "array", """[{"msgType":2,"code":"SECRET"}]""" },
        { "string msgType", """{"msgType":"2","code":"SECRET"}""" },
        { "fraction", """{"msgType":1.5,"code":"SECRET"}""" },
        { "integral fraction", """{"msgType":2.0,"code":"SECRET"}""" },
        { "exponent", """{"msgType":2e0,"code":"SECRET"}""" },
        { "overflow", """{"msgType":2147483648,"code":"SECRET"}""" },
        { "null msgType", """{"msgType":null,"code":"SECRET"}""" },
        { "absent msgType", """{"code":"SECRET"}""" },
        { "trailing garbage", """{"msgType":2,"code":"SECRET"} x""" },
        { "trailing comma", """{"msgType":2,"code":"SECRET",}""" },
        { "too deep", """{"msgType":2,"code":"SECRET","x":""" + new string('[', 70) + new string(']', 70) + "}" },
        { "null text", null },
        { "duplicate key", """{"msgType":2,"code":"SECRET","code":"SECRET"}""" },
        { "escaped lone surrogate", """{"msgType":2,"code":"SECRET\ud800"}""" },
        { "numeric payload", """{"msgType":2,"code":7}""" },
        { "null payload", """{"msgType":2,"code":null}""" },
        { "absent payload", """{"msgType":2}""" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_answer_is_dropped_with_one_line_that_quotes_nothing_of_it(string name, string? json)
    {
        OlvaneAccountBridge.Instance.OnMsgResponse(json!);

        Assert.Empty(m_Codes);
        string line = Assert.Single(Errors);
        Assert.StartsWith("OlvaneAccountBridge ", line);
        Assert.DoesNotContain("SECRET", line);
        // Counts entries of every log type, so an extra warning or exception line fails too; the
        // row's name is the failure message.
        Assert.True(Captured.Entries.Count == 1, name);
    }

    [Fact]
    public void A_text_with_a_lone_surrogate_is_dropped_not_repaired()
    {
        // Built here: theory data would be repaired on its way to the test.
        OlvaneAccountBridge.Instance.OnMsgResponse("{\"msgType\":2,\"code\":\"SECRET" + '\ud800' + "\"}");

        // Replacing the broken character would have handed on an altered code, so the whole answer
        // has to go.
        Assert.Empty(m_Codes);
        Assert.DoesNotContain("SECRET", Assert.Single(Errors));
    }

    [Fact]
    public void The_line_names_the_msgType_the_key_and_the_kind_expected()
    {
        OlvaneAccountBridge.Instance.OnMsgResponse("""{"msgType":2,"code":7}""");

        // The line gives the key and the expected kind but not the offending value 7, which keeps
        // payloads out of the log.
        Assert.Equal("OlvaneAccountBridge dropped a malformed answer (msgType 2): \"code\" must be a JSON string", Assert.Single(Errors));
    }

    [Fact]
    public void An_unknown_msgType_is_ignored_without_a_line_on_every_bridge()
    {
        const string json = """{"msgType":999}""";
        OlvaneAccountBridge.Instance.OnMsgResponse(json);
        OlvanePurchaseBridge.Instance.OnMsgResponse(json);
        AghanimRechargeBridge.Instance.OnMsgResponse(json);
        OlvaneSDKCommonBridge.Instance.OnMsgResponse(json);
        OlvaneInterstitialAdBridge.Instance.OnMsgResponse(json);
        OlvaneRewardedAdBridge.Instance.OnMsgResponse(json);
        OlvaneOperationFunctionBridge.Instance.OnMsgResponse(json);
        OlvaneRedeemCodeBridge.Instance.OnMsgResponse(json);

        Assert.Empty(m_Codes);
        Assert.Empty(Errors);
        // Two bridges log an answer before knowing its type: the operation bridge writes only the
        // msgType, the redeem bridge the whole text.
        Assert.Equal(["请求活动返回：999", "兑换码返回值：" + json], Infos);
    }

    [Fact]
    public void A_throwing_callback_runs_once_and_is_not_reported_as_a_malformed_answer()
    {
        int calls = 0;
        OlvaneAccountBridge.Instance.OnLoginFailed = _ =>
        {
            calls++;
            throw new InvalidOperationException("game fault");
        };

        // Called directly, the bridge lets the callback's exception out to the caller. If the
        // callback ran inside the handling of parse errors, it would be reported as a malformed
        // answer.
        Assert.Throws<InvalidOperationException>(() => OlvaneAccountBridge.Instance.OnMsgResponse("""{"msgType":2,"code":"c"}"""));

        Assert.Equal(1, calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Through_the_host_a_throwing_callback_is_logged_as_its_own_exception()
    {
        OlvaneAccountBridge.Instance.OnLoginFailed = _ => throw new InvalidOperationException("game fault");

        // Here the host makes the call by object and method name; it catches the exception and
        // logs it, so nothing is thrown into the test.
        World.SendMessage("OlvaneAccountBridge", "OnMsgResponse", """{"msgType":2,"code":"c"}""");

        Assert.Contains("game fault", Assert.Single(Captured.Messages(LogType.Exception)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_callback_stays_set_and_serves_every_later_answer()
    {
        OlvaneAccountBridge.Instance.OnMsgResponse("""{"msgType":2,"code":"a"}""");
        // The nested "extra" value is unknown but well formed, so it does not stop the delivery.
        OlvaneAccountBridge.Instance.OnMsgResponse("""{"msgType":2,"code":"b","extra":[1,{"x":null}]}""");

        Assert.Equal(["a", "b"], m_Codes);
    }
}
