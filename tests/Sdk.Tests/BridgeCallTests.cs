/*
 * Runs requests through the C# bridges and checks what the desktop side of the SDK records in its
 * journal. The cases table pairs each request with the class, method and arguments it must
 * produce, and one theory runs the rows one at a time. The separate facts cover what a table row
 * cannot show: values coming back, maps refused before a call, the objects made in the scene, and
 * requests that only log. The journal, the captured log lines and the world come from the base
 * class.
 */
using OlvaneSDK.Ad;
using OlvaneSDK.Game;

namespace OlvaneSDK.Tests;

/// <summary>Every bridge request as the SDK receives it: class, method and arguments of their exact kinds.</summary>
public sealed class BridgeCallTests : SdkTest
{
    /// <summary>
    /// The class names come from the bridges' own constants, so a row checks that a request goes to
    /// the class its bridge declares and does not check the spelling of that path.
    /// </summary>
    private const string Adjust = AdjustAnalyticsBridge.JAVA_CLASS_PATH;
    private const string Firebase = FirebaseAnalyticsBridge.JAVA_CLASS_PATH;
    private const string Olvane = OlvaneAnalyticsBridge.JAVA_CLASS_PATH;
    private const string Common = OlvaneSDKCommonBridge.JAVA_CLASS_PATH;
    private const string Account = OlvaneAccountBridge.JAVA_CLASS_PATH;
    private const string Purchase = OlvanePurchaseBridge.JAVA_CLASS_PATH;
    private const string Aghanim = AghanimRechargeBridge.JAVA_CLASS_PATH;
    private const string Operation = OlvaneOperationFunctionBridge.JAVA_CLASS_PATH;
    private const string Redeem = OlvaneRedeemCodeBridge.JAVA_CLASS_PATH;

    /// <summary>
    /// One table row. The request is held as a delegate and runs inside the test, while the Java
    /// method name and the arguments are written out by hand, so a change in what a bridge sends
    /// shows up as a mismatch.
    /// </summary>
    public sealed record Case(string Name, Action Request, string ClassName, string Method, object?[] Arguments)
    {
        /// <summary>
        /// Returns the row's name alone, because the generated record text would print the delegate
        /// and the argument array as bare type names.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Builds a new map on each call. The ordered dictionary keeps insertion order, so the JSON can
    /// be compared as exact text: level first as a bare 3, then name as a quoted text.
    /// </summary>
    private static OrderedDictionary<string, object?> IntThenText() => new() { ["level"] = 3, ["name"] = "bo" };

    /// <summary>
    /// Maps, lists and records are expected as one JSON text argument, so a null map arrives as the
    /// four letters null and an empty SKU list as []. Some rows pin a difference between the C#
    /// call and the Java call: vibration lengths travel as text ("60" by default for short, "120"
    /// for long), the seventh value given to CostItems is not sent, and callbacks do not appear
    /// among the arguments. Whole amounts keep a decimal, so 5 is written as 5.0.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("adjust token", () => AdjustAnalyticsBridge.Instance.TrackCustomEvent("tok"), Adjust, "trackCustomEvent", ["tok"]),
        new Case("adjust revenue", () => AdjustAnalyticsBridge.Instance.TrackCustomEvent("tok", 0.99), Adjust, "trackCustomEvent", ["tok", 0.99]),
        new Case("firebase event", () => FirebaseAnalyticsBridge.Instance.TrackCustomEvent("ev", IntThenText()), Firebase, "trackCustomEvent", ["ev", """{"level":3,"name":"bo"}"""]),
        new Case("olvane event", () => OlvaneAnalyticsBridge.Instance.TrackCustomEvent("ev", IntThenText()), Olvane, "trackCustomEvent", ["ev", """{"level":3,"name":"bo"}"""]),
        new Case("olvane null map", () => OlvaneAnalyticsBridge.Instance.TrackCustomEvent("ev", null), Olvane, "trackCustomEvent", ["ev", "null"]),
        new Case("super properties", () => OlvaneAnalyticsBridge.Instance.SetDynamicSuperPropertiesDelegate(new Dictionary<string, object?>()), Olvane, "setDynamicSuperPropertiesDelegate", ["{}"]),
        new Case("set", () => OlvaneAnalyticsBridge.Instance.SetUserPropertiesBySet(IntThenText()), Olvane, "setUserPropertiesBySet", ["""{"level":3,"name":"bo"}"""]),
        new Case("set once", () => OlvaneAnalyticsBridge.Instance.SetUserPropertiesBySetOnce(IntThenText()), Olvane, "setUserPropertiesBySetOnce", ["""{"level":3,"name":"bo"}"""]),
        new Case("add", () => OlvaneAnalyticsBridge.Instance.SetUserPropertiesByAdd(IntThenText()), Olvane, "setUserPropertiesByAdd", ["""{"level":3,"name":"bo"}"""]),
        new Case("role time", () => OlvaneSDKCommonBridge.Instance.SetCreateRoleTimeStamp(1700000000000), Common, "setCreateRoleTimeStamp", [1700000000000L]),
        new Case("store review", () => OlvaneSDKCommonBridge.Instance.ShowStoreReviewWindow(false), Common, "showStoreReviewWindow", [false]),
        new Case("feedback", () => OlvaneSDKCommonBridge.Instance.SendFeedbackMail("u1"), Common, "sendFeedbackMail", ["u1"]),
        new Case("short vibrate", () => OlvaneSDKCommonBridge.Instance.ShortVibrate(), Common, "vibrate", ["60"]),
        new Case("long vibrate", () => OlvaneSDKCommonBridge.Instance.LongVibrate(), Common, "vibrate", ["120"]),
        new Case("short vibrate 120", () => OlvaneSDKCommonBridge.Instance.ShortVibrate(120), Common, "vibrate", ["120"]),
        new Case("negative vibrate", () => OlvaneSDKCommonBridge.Instance.LongVibrate(-5), Common, "vibrate", ["-5"]),
        new Case("copy", () => OlvaneSDKCommonBridge.Instance.CopyText("x"), Common, "copyText", ["x"]),
        new Case("ab info", () => OlvaneSDKCommonBridge.Instance.GetAbTestInfo_Olvane("u", "g", "e", 2, "t", "1.0", null), Common, "GetAbTestInfo_Olvane", ["u", "g", "e", 2, "t", "1.0"]),
        new Case("pri label", () => OlvaneSDKCommonBridge.Instance.GetPRILabel(null), Common, "getPRILabelInfo", []),
        new Case("banner show", () => OlvaneBannerAdBridge.Instance.ShowAd("20"), OlvaneBannerAdBridge.JAVA_CLASS_PATH, "showAd", ["20"]),
        new Case("banner hide", () => OlvaneBannerAdBridge.Instance.HideAd(), OlvaneBannerAdBridge.JAVA_CLASS_PATH, "hideAd", []),
        new Case("interstitial", () => OlvaneInterstitialAdBridge.Instance.ShowAd("pos", "scene"), OlvaneInterstitialAdBridge.JAVA_CLASS_PATH, "showAd", ["pos", "scene"]),
        new Case("rewarded", () => OlvaneRewardedAdBridge.Instance.ShowAd("pos", ""), OlvaneRewardedAdBridge.JAVA_CLASS_PATH, "showAd", ["pos", ""]),
        new Case("login", () => OlvaneAccountBridge.Instance.Login(), Account, "login", []),
        new Case("bind", () => OlvaneAccountBridge.Instance.BindAccount("google"), Account, "bindAccount", ["google"]),
        new Case("upload", () => OlvaneAccountBridge.Instance.UploadGameData("{\"lv\":1}"), Account, "uploadGameData", ["{\"lv\":1}"]),
        new Case("get data", () => OlvaneAccountBridge.Instance.GetGameData(), Account, "getGameData", []),
        new Case("delete data", () => OlvaneAccountBridge.Instance.DeleteGameData(), Account, "deleteGameData", []),
        new Case("country", () => OlvaneAccountBridge.Instance.GetCountryCode(), Account, "getCountryCode", []),
        new Case("sku details", () => OlvanePurchaseBridge.Instance.GetSkuDetails(["a", "b"]), Purchase, "getSkuDetails", ["""["a","b"]"""]),
        new Case("sku details empty", () => OlvanePurchaseBridge.Instance.GetSkuDetails([]), Purchase, "getSkuDetails", ["[]"]),
        new Case("pay", () => OlvanePurchaseBridge.Instance.Pay(new() { productId = "p", amount = 5, currency = "USD", extraInfo = "x" }), Purchase, "pay",
            ["""{"productId":"p","amount":5.0,"currency":"USD","pos":null,"extraInfo":"x"}"""]),
        new Case("glimmer pay", () => OlvanePurchaseBridge.Instance.Glimmerpay(new() { productId = "p", amount = 0.5, dollar = 1 }), Purchase, "glimmerPay",
            ["""{"productName":null,"productId":"p","productDesc":null,"amount":0.5,"dollar":1.0,"country":null,"currency":null,"pos":null,"extraInfo":null,"commonAttr":null}"""]),
        new Case("unconsumed", () => OlvanePurchaseBridge.Instance.GetUnconsumeOrderList(), Purchase, "getUnconsumeOrderList", []),
        new Case("consume", () => OlvanePurchaseBridge.Instance.ConsumeOrder("p", "s", "c"), Purchase, "consumeOrder", ["p", "s", "c"]),
        new Case("dynamic parameter", () => AghanimRechargeBridge.Instance.GetDynamicParameter(), Aghanim, "getDynamicParameter", []),
        new Case("open store", () => AghanimRechargeBridge.Instance.OpenStore("u"), Aghanim, "openStore", ["u"]),
        new Case("item list", () => AghanimRechargeBridge.Instance.GetItemList(), Aghanim, "getItemList", []),
        new Case("cost items", () => AghanimRechargeBridge.Instance.CostItems("i", "o", "p", "1.0", "2", "web", "pos"), Aghanim, "costItems", ["i", "o", "p", "1.0", "2", "web"]),
        new Case("activities", () => OlvaneOperationFunctionBridge.Instance.RequestActivitysListData("uid"), Operation, "requestActivitysDataList", ["uid"]),
        new Case("gift packs", () => OlvaneOperationFunctionBridge.Instance.GetCampaignGiftPackList("u"), Operation, "getCampaignGiftPackList", ["u"]),
        new Case("redeem", () => OlvaneRedeemCodeBridge.Instance.RequestRedeemCodeReward("CODE"), Redeem, "requestRedeemCodeReward", ["CODE"]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_request_reaches_its_Java_method_with_its_argument_kinds(Case c)
    {
        // The bridge instance is first reached here, inside the delegate, and not while the table
        // is built.
        c.Request();

        // Fails on no call and also on a second one, so a bridge that sent something extra while
        // being created would be caught.
        Brambleway.DesktopSdk.SdkCall call = Assert.Single(Journal.Calls);
        Assert.Equal(c.ClassName, call.ClassName);
        Assert.Equal(c.Method, call.Method);
        // The runtime types are compared on their own so that a number of another width cannot
        // pass: the role time must arrive as a long and 0.99 as a double. A null argument gives a
        // null type on both sides.
        Assert.Equal(c.Arguments.Select(a => a?.GetType()), call.Arguments.Select(a => a?.GetType()));
        Assert.Equal(c.Arguments, call.Arguments);
    }

    [Fact]
    public void Results_come_back_from_the_Java_side()
    {
        // Only this method is scripted. The two calls without a script must give 0 and true by
        // themselves, and the scripted null must come back as null and not as an empty text.
        Brambleway.DesktopSdk.SdkStandIn.Script(Common, "getFirebaseABTestTag", Brambleway.DesktopSdk.SdkOutcome.Returns(null));

        Assert.Equal(0f, OlvaneSDKCommonBridge.Instance.GetPhoneNotchScreenHeight());
        Assert.True(OlvaneSDKCommonBridge.Instance.GetFirebaseABTestTagIsReady());
        Assert.Null(OlvaneSDKCommonBridge.Instance.GetFirebaseABTestTag("local", "1"));
        // These are JNI descriptors, with parameters in brackets and the return type after them: F
        // is float, Z is boolean, and the last takes two strings and returns one. They show that
        // the C# return type chose the Java signature.
        Assert.Equal(["()F", "()Z", "(Ljava/lang/String;Ljava/lang/String;)Ljava/lang/String;"], Journal.Calls.Select(c => c.Descriptor));
    }

    [Fact]
    public void A_map_the_writer_refuses_raises_before_any_call()
    {
        // JSON has no form for NaN, so the writer has to raise.
        var map = new Dictionary<string, object?> { ["v"] = double.NaN };

        // The four requests cover a non-finite number in a map, one in a record field, a date, and
        // an anonymous object. Assert.Throws wants exactly this exception type, so a wrapped or
        // derived one would fail.
        Assert.Throws<NativeJsonException>(() => OlvaneAnalyticsBridge.Instance.TrackCustomEvent("ev", map));
        Assert.Throws<NativeJsonException>(() => OlvanePurchaseBridge.Instance.Pay(new() { amount = double.PositiveInfinity }));
        Assert.Throws<NativeJsonException>(() => OlvaneAnalyticsBridge.Instance.SetUserPropertiesBySet(new Dictionary<string, object?> { ["since"] = DateTime.UnixEpoch }));
        Assert.Throws<NativeJsonException>(() => FirebaseAnalyticsBridge.Instance.TrackCustomEvent("ev", new Dictionary<string, object?> { ["who"] = new { id = 1 } }));

        // The journal stays empty because the arguments are turned into JSON before the Java call
        // is made. Were that order reversed, a refused map could leave a call behind.
        Assert.Empty(Journal.Calls);
    }

    [Fact]
    public void The_first_call_makes_the_bridge_object_under_the_root()
    {
        // This single request has to bring up three objects: the root, the shared call bridge and
        // the analytics bridge itself.
        OlvaneAnalyticsBridge.Instance.TrackCustomEvent("ev", null);

        var root = Assert.Single(World.Roots);
        // Names are sorted before the comparison, so the test does not depend on which child was
        // created first.
        Assert.Equal(["JavaNativeCallBridge", "OlvaneAnalyticsBridge"], root.Children.Select(c => c.Name).Order());
    }

    [Fact]
    public void Web_shop_pay_and_cost_points_send_nothing()
    {
        // Passing a callback here makes the bridge hold it, which the next assertion reads. The
        // Pay below passes null and must leave none held.
        AghanimRechargeBridge.Instance.CostPoints("p", 1, _ => { });
        Assert.True(AghanimRechargeBridge.Instance.HoldsPayCallback);
        AghanimRechargeBridge.Instance.Pay("u", "p", "1", "pos", "x", null);

        // Both requests stay on the C# side: no Java call is recorded, and the two together leave
        // exactly one error line.
        Assert.Empty(Journal.Calls);
        Assert.Equal(["Android 暂无该功能！"], Errors);
        Assert.False(AghanimRechargeBridge.Instance.HoldsPayCallback);
    }

    [Fact]
    public void The_ab_request_is_logged_with_its_six_values()
    {
        // The null experiment and the negative status are deliberate inputs: null must show as
        // nothing after its colon, and -3 must be printed unchanged. The null callback has no
        // place in the line.
        OlvaneSDKCommonBridge.Instance.GetAbTestInfo_Olvane("u", "g", null!, -3, "t", "1.0", null);

        Assert.Equal(["请求AB分组信息：userId：u localGroup：g localExperiment： status：-3 type：t firstVersion：1.0"], Infos);
    }
}
