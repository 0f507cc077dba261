using Brambleway.DesktopSdk;
using OlvaneSDK;

namespace Brambleway.Client.Tests.SDK.Common;

public sealed class CommonKitTests : ClientTest
{
    private const string Common = OlvaneSDKCommonBridge.JAVA_CLASS_PATH;

    /// <summary>
    /// Each row holds a key for the switch below, the bridge method and the exact arguments.
    /// Durations travel as text, so ShortVibrate() must send "40" and LongVibrate() "120". The
    /// leading "" of the "ab" row is the user id, still empty because no login came first.
    /// </summary>
    public static TheoryData<string, string, object?[]> Calls => new()
    {
        { "feedback", "sendFeedbackMail", [""] },
        { "review", "showStoreReviewWindow", [false] },
        { "copy", "copyText", ["hello"] },
        { "short", "vibrate", ["40"] },
        { "short 7", "vibrate", ["7"] },
        { "long", "vibrate", ["120"] },
        { "long 300", "vibrate", ["300"] },
        { "ab", "GetAbTestInfo_Olvane", ["", "g", "x", 2, "t", "1.0"] },
        { "pri", "getPRILabelInfo", [] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_operation_makes_one_bridge_call_with_the_kit_values(string operation, string method, object?[] arguments)
    {
        // The last arm serves "pri" and any unknown key, so a new row without its own arm would
        // call GetPRITagInfo and fail on the method name.
        Action call = operation switch
        {
            "feedback" => OlvaneCommonKit.SendFeedbackMail,
            "review" => OlvaneCommonKit.ShowStoreReview,
            "copy" => () => OlvaneCommonKit.CopyText("hello"),
            "short" => () => OlvaneCommonKit.ShortVibrate(),
            "short 7" => () => OlvaneCommonKit.ShortVibrate(7),
            "long" => () => OlvaneCommonKit.LongVibrate(),
            "long 300" => () => OlvaneCommonKit.LongVibrate(300),
            "ab" => () => OlvaneCommonKit.GetAbTestInfo_Olvane("g", "x", 2, "t", "1.0", null),
            _ => () => OlvaneCommonKit.GetPRITagInfo(null),
        };

        call();

        SdkCall sent = Assert.Single(Journal.Calls);
        Assert.Equal(method, sent.Method);
        Assert.Equal(arguments, sent.Arguments);
        Assert.NotNull(World.Find("OlvaneSDKCommonBridge"));
    }

    [Fact]
    public void The_user_id_of_a_login_goes_in_front_of_the_feedback_mail_and_the_ab_request()
    {
        OlvaneAccountKit.Instance.Init();
        AnswerWith(OlvaneAccountBridge.JAVA_CLASS_PATH, "login", """{"msgType":1,"userId":"u7","serverTime":"1","uuid":"q"}""");
        OlvaneAccountKit.Instance.Login(null);
        // The user id is known only once the login answer has arrived, so this frame must pass
        // before the two calls below.
        Step();
        var heard = new List<string>();

        OlvaneCommonKit.SendFeedbackMail();
        OlvaneCommonKit.GetAbTestInfo_Olvane("g", "x", 2, "t", "1.0", heard.Add);
        Step();

        Assert.Equal(["u7"], Sent(Common, "sendFeedbackMail").Single());
        Assert.Equal(["u7", "g", "x", 2, "t", "1.0"], Sent(Common, "GetAbTestInfo_Olvane").Single());
        Assert.Contains("请求AB分组信息：userId：u7 localGroup：g localExperiment：x status：2 type：t firstVersion：1.0", Infos);
        Assert.Equal(["g"], heard);
    }

    [Fact]
    public void A_second_PRI_request_replaces_the_first_callback()
    {
        SdkStandIn.Script(Common, "getPRILabelInfo", SdkOutcome.Silence);
        var first = new List<string>();
        var second = new List<string>();
        OlvaneCommonKit.GetPRITagInfo(first.Add);
        OlvaneCommonKit.GetPRITagInfo(second.Add);

        OlvaneSDKCommonBridge.Instance.OnMsgResponse("""{"msgType":102,"PRIlabelInfo":"tag"}""");
        OlvaneSDKCommonBridge.Instance.OnMsgResponse("""{"msgType":103,"PRIlabelInfo":"why"}""");

        Assert.Empty(first);
        // The second callback stays in place after its first answer and hears both: 102 passes its
        // label on, while 103 gives "" although its message carries "why".
        Assert.Equal(["tag", ""], second);
        Assert.Equal(2, Sent(Common, "getPRILabelInfo").Count);
    }

    [Fact]
    public void Results_come_back_as_the_sdk_returns_them()
    {
        SdkStandIn.Script(Common, "getNotchHeight", SdkOutcome.Returns(32.5f));
        SdkStandIn.Script(Common, "getFirebaseABTestTagIsReady", SdkOutcome.Returns(false));
        SdkStandIn.Script(Common, "getFirebaseABTestTag", SdkOutcome.Returns(null));
        SdkStandIn.Script(Common, "getPRILabelInfo", SdkOutcome.Failure);
        var labels = new List<string>();

        Assert.Equal(32.5f, OlvaneCommonKit.GetNotchHeight());
        Assert.False(OlvaneCommonKit.GetFirebaseABTestTagIsReady());
        Assert.Null(OlvaneCommonKit.GetFirebaseABTestTag("local", "1"));
        OlvaneCommonKit.GetPRITagInfo(labels.Add);
        Step();

        // The failed label request still runs its callback, with "". The null tag above, by
        // contrast, comes back as null.
        Assert.Equal([""], labels);
        Assert.Equal(["local", "1"], Sent(Common, "getFirebaseABTestTag").Single());
    }
}
