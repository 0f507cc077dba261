/*
 * Feeds raw JSON answers to the shared account bridge and checks where each one ends up. A test
 * fills the callbacks, sends one text through OnMsgResponse and then compares two lists: m_Heard,
 * to which the callbacks add a line, and Errors, which gets a line when an answer is dropped as
 * malformed. An answer meant for another bridge must leave both lists empty.
 */
namespace OlvaneSDK.Tests.Game;

public sealed class AccountBridgeTests : SdkTest
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so this starts empty for every answer.
    /// </summary>
    private readonly List<string> m_Heard = new();

    /// <summary>
    /// Gives each callback its own prefix, so an answer routed to the wrong one yields a different
    /// line. The "|" separators keep empty fields visible: an empty gameData reads "bind
    /// u||9|id|a|google".
    /// </summary>
    private void SetAllCallbacks()
    {
        OlvaneAccountBridge bridge = OlvaneAccountBridge.Instance;
        bridge.OnLoginSuccess = d => m_Heard.Add($"login {d.userId}|{d.serverTime}|{d.uuid}");
        bridge.OnLoginFailed = c => m_Heard.Add("login failed " + c);
        bridge.OnBindSuccess = d => m_Heard.Add($"bind {d.userId}|{d.gameData}|{d.serverTime}|{d.uuid}|{d.accountId}|{d.accountType}");
        bridge.OnBindFailed = c => m_Heard.Add("bind failed " + c);
        bridge.OnUploadGameDataSuccess = () => m_Heard.Add("uploaded");
        bridge.OnUploadGameDataFailed = c => m_Heard.Add("upload failed " + c);
        bridge.OnGetGameDataSuccess = d => m_Heard.Add("data " + d);
        bridge.OnGetGameDataFailed = c => m_Heard.Add("get failed " + c);
        bridge.OnDeleteGameDataSuccess = () => m_Heard.Add("deleted");
        bridge.OnDeleteGameDataFailed = c => m_Heard.Add("delete failed " + c);
        bridge.OnGetCountryCodeSuccess = c => m_Heard.Add("country " + c);
    }

    /// <summary>
    /// Rows with extra members ("more", "anything", a numeric "code" for type 5) show that members
    /// a callback does not use do no harm.
    /// </summary>
    [Theory]
    [InlineData("""{"msgType":1,"userId":"u","serverTime":"100","uuid":"id","more":1}""", "login u|100|id")]
    [InlineData("""{"msgType":2,"code":"e1"}""", "login failed e1")]
    [InlineData("""{"msgType":3,"userId":"u","gameData":"","uuid":"id","accountId":"a","serverTime":"9","accountType":"google"}""", "bind u||9|id|a|google")]
    [InlineData("""{"msgType":4,"code":"e4"}""", "bind failed e4")]
    [InlineData("""{"msgType":5,"code":5}""", "uploaded")]
    [InlineData("""{"msgType":6,"code":"e6"}""", "upload failed e6")]
    [InlineData("""{"msgType":7,"gameData":"{\"lv\":2}"}""", "data {\"lv\":2}")]
    [InlineData("""{"msgType":8,"code":"e8"}""", "get failed e8")]
    [InlineData("""{"msgType":9,"anything":[null]}""", "deleted")]
    [InlineData("""{"msgType":10,"code":"e10"}""", "delete failed e10")]
    [InlineData("""{"msgType":101,"code":""}""", "country ")]
    public void Each_answer_reaches_its_callback_with_its_payload(string json, string heard)
    {
        SetAllCallbacks();

        OlvaneAccountBridge.Instance.OnMsgResponse(json);

        // Comparing with a one-item list also proves that no second callback ran.
        Assert.Equal([heard], m_Heard);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A field of the wrong JSON type counts like a missing one: serverTime 100 without quotes is
    /// dropped. The null key marks the row that must stay silent.
    /// </summary>
    [Theory]
    [InlineData("""{"msgType":1,"userId":"u","serverTime":"100"}""", "\"uuid\"")]
    [InlineData("""{"msgType":1,"userId":"u","serverTime":100,"uuid":"id"}""", "\"serverTime\"")]
    [InlineData("""{"msgType":3,"userId":"u","uuid":"id","accountId":"a","serverTime":"9","accountType":"g"}""", "\"gameData\"")]
    [InlineData("""{"msgType":101,"code":7}""", "\"code\"")]
    [InlineData("""{"msgType":11,"skuDetails":[]}""", null)]
    public void An_incomplete_record_is_dropped_with_one_error_line_and_another_bridges_answer_silently(string json, string? failedKey)
    {
        SetAllCallbacks();

        OlvaneAccountBridge.Instance.OnMsgResponse(json);

        Assert.Empty(m_Heard);
        if (failedKey is null)
        {
            Assert.Empty(Errors);
            return;
        }
        string line = Assert.Single(Errors);
        Assert.StartsWith("OlvaneAccountBridge dropped a malformed answer", line);
        Assert.Contains(failedKey, line);
    }
}
