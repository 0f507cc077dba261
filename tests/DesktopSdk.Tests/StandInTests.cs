using System.Text.Json;
using Brambleway.Engine.Interop;
using Brambleway.Engine.Logging;

namespace Brambleway.DesktopSdk.Tests;

public sealed class StandInTests : StandInTest
{
    private const string Account = "com.sdk.game.AccountBridge";
    private const string Common = "com.sdk.common.OlvaneSDKCommonBridge";
    private const string Olvane = "com.sdk.analytics.OlvaneAnalyticsBridge";
    private const string Rewarded = "com.sdk.ad.RewardedAdBridge";

    [Theory]
    [InlineData(null, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_GM_state_comes_from_the_setting_and_is_off_by_default(bool? setting, bool expected)
    {
        // A null setting passes null options, which exercises the defaults of Install itself
        // rather than a GmState of false.
        SdkStandIn.Install(setting is { } on ? new DesktopSdkOptions { GmState = on } : null);

        Assert.Equal(expected, Ask<bool>(Common, "getGameGMState"));
        // In JNI notation "()Z" is a method without parameters that returns a boolean.
        Assert.Equal("()Z", SdkStandIn.Journal.Last.Descriptor);
    }

    [Fact]
    public void A_second_install_takes_effect_for_handles_made_before_it()
    {
        SdkStandIn.Install();
        using var handle = new JavaClass(Common);
        // The next Install puts a new journal in place, so this reference is kept to show that the
        // old one receives nothing more.
        CallJournal first = SdkStandIn.Journal;
        Assert.False(handle.CallStatic<bool>("getGameGMState"));

        SdkStandIn.Install(new DesktopSdkOptions { GmState = true });
        SdkStandIn.Script(Common, "getNotchHeight", SdkOutcome.Returns(12f));

        // The handle was made under the first install, yet it sees the new GM state and the new
        // script: calls go to whichever install is current.
        Assert.True(handle.CallStatic<bool>("getGameGMState"));
        Assert.Equal(12f, handle.CallStatic<float>("getNotchHeight"));
        Assert.Single(first.Calls);
        Assert.Equal(["getGameGMState", "getNotchHeight"], SdkStandIn.Journal.Calls.Select(c => c.Method));
    }

    [Theory]
    [InlineData(null, 5, "a b c d e")]
    [InlineData(3, 5, "c d e")]
    [InlineData(3, 3, "a b c")]
    [InlineData(1, 2, "b")]
    public void The_journal_keeps_every_call_or_the_last_of_its_capacity_oldest_first(int? capacity, int calls, string kept)
    {
        // A null capacity keeps every call. With capacity 3 and five calls, "a" to "e", the two
        // oldest drop out and "c d e" remains, still oldest first.
        SdkStandIn.Install(new DesktopSdkOptions { JournalCapacity = capacity });

        for (int i = 0; i < calls; i++)
            Call(Common, "copyText", ((char)('a' + i)).ToString());

        CallJournal journal = SdkStandIn.Journal;
        Assert.Equal(kept, string.Join(" ", journal.Calls.Select(c => c.Arguments[0])));
        Assert.Equal(kept.Split(' ')[^1], journal.Last.Arguments[0]);
        Assert.Equal(kept.Split(' ')[0], journal.Of(Common, "copyText")[0].Arguments[0]);
        // Cleared after the journal may already have dropped calls, so the next call must be the
        // only one listed, with no older entry showing up again.
        journal.Clear();
        Call(Common, "copyText", "z");
        Assert.Equal("z", Assert.Single(journal.Calls).Arguments[0]);
    }

    [Fact]
    public void A_journal_of_no_calls_is_refused_before_anything_is_installed()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SdkStandIn.Install(new DesktopSdkOptions { JournalCapacity = 0 }));

        // The capacity has to be checked before Install changes anything: neither the installed
        // flag nor the Java class may be set after the exception.
        Assert.False(SdkStandIn.IsInstalled);
        Assert.False(JavaRegistry.IsRegistered(Common));
    }

    [Fact]
    public void Analytics_calls_become_one_JSON_line_each_with_typed_arguments()
    {
        SdkStandIn.Install();

        Call(Olvane, "trackCustomEvent", "init", """{"a":1}""");
        Call("com.sdk.analytics.AdjustAnalyticsBridge", "trackCustomEvent", "tok", 0.99);

        // Each call is one complete JSON document on its own line, so lines can be parsed
        // separately.
        string[] lines = File.ReadAllLines(Path.Combine(SdkFolder, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        JsonElement first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(["class", "method", "arguments"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Olvane, first.GetProperty("class").GetString());
        // The event data was passed as a string and stays one: it is not unfolded into a nested
        // object. The revenue below was a double and stays a JSON number.
        Assert.Equal(["init", """{"a":1}"""], first.GetProperty("arguments").EnumerateArray().Select(a => a.GetString()));
        JsonElement revenue = JsonDocument.Parse(lines[1]).RootElement.GetProperty("arguments")[1];
        Assert.Equal((JsonValueKind.Number, 0.99), (revenue.ValueKind, revenue.GetDouble()));
    }

    [Fact]
    public void Analytics_never_throw_when_the_file_cannot_be_written()
    {
        Directory.CreateDirectory(Folder);
        string blocked = Path.Combine(Folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        SdkStandIn.Install(new DesktopSdkOptions { DataFolder = blocked });

        Call(Olvane, "setUserPropertiesBySet", "{}");
        Call(Olvane, "setUserPropertiesByAdd", "{}");

        // Two failed writes cost one warning in total, and both calls still reach the journal.
        Assert.Single(Captured.Messages(LogType.Warning));
        Assert.Equal(2, SdkStandIn.Journal.Calls.Count);
    }

    [Fact]
    public void The_account_keeps_its_id_and_game_data_across_runs()
    {
        // The fixed clock makes the first serverTime predictable: 1,700,000,000 seconds after the
        // Unix epoch comes back as that number in text.
        SdkStandIn.Install(new DesktopSdkOptions { Time = new FixedTime(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000)) });
        Receiver receiver = ReceiverFor("OlvaneAccountBridge");
        Call(Account, "login");
        Call(Account, "uploadGameData", "{\"lv\":3}");
        Step();

        // A second install plays the restart. What the account still knows afterwards must come
        // from the data folder.
        SdkStandIn.Install();
        Call(Account, "login");
        Call(Account, "getGameData");
        Call(Account, "deleteGameData");
        Call(Account, "getGameData");
        Step();

        JsonElement first = receiver.Answers[0];
        Assert.Equal("1700000000", first.GetProperty("serverTime").GetString());
        // In call order: 1 for login, 5 for upload, 1 for the second login, 7 for a fetch, 9 for
        // the delete and 7 for the last fetch. Answers 0 and 2 are thus the two logins, and 3 and
        // 5 the fetches before and after the delete.
        Assert.Equal([1, 5, 1, 7, 9, 7], receiver.Answers.Select(a => a.GetProperty("msgType").GetInt32()));
        Assert.Equal(first.GetProperty("userId").GetString(), receiver.Answers[2].GetProperty("userId").GetString());
        Assert.Equal(first.GetProperty("uuid").GetString(), receiver.Answers[2].GetProperty("uuid").GetString());
        Assert.Equal("{\"lv\":3}", receiver.Answers[3].GetProperty("gameData").GetString());
        // Fetching after a delete is still a success, with empty game data.
        Assert.Equal("", receiver.Answers[5].GetProperty("gameData").GetString());
    }

    [Fact]
    public void A_damaged_state_file_costs_a_warning_and_a_fresh_start()
    {
        Directory.CreateDirectory(SdkFolder);
        File.WriteAllText(Path.Combine(SdkFolder, "account.json"), "{ not json");
        // Unlike the account file this is valid JSON, but its elements have the wrong kinds: a
        // number, a string, and an object whose productId is not text. Both sorts of damage must
        // leave the requests below answered.
        File.WriteAllText(Path.Combine(SdkFolder, "orders.json"), "[1, \"x\", {\"productId\": 5}]");
        SdkStandIn.Install();
        Receiver account = ReceiverFor("OlvaneAccountBridge");
        Receiver purchase = ReceiverFor("OlvanePurchaseBridge");

        Call(Account, "login");
        Call("com.sdk.purchase.PurchaseBridge", "getUnconsumeOrderList");
        Step();

        Assert.StartsWith("desktop-", account.Answers[0].GetProperty("userId").GetString());
        Assert.Equal(17, purchase.Answers[0].GetProperty("msgType").GetInt32());
        Assert.NotEmpty(Captured.Messages(LogType.Warning));
    }

    [Fact]
    public void A_full_screen_ad_answers_after_its_delay_as_watched()
    {
        SdkStandIn.Install(new DesktopSdkOptions { AdAnswerDelaySeconds = 0.5f });
        Receiver receiver = ReceiverFor("OlvaneRewardedAdBridge");

        Call(Rewarded, "showAd", "pos", "scene");
        // At 1/60 s a frame, 29 frames are about 0.483 s and 31 about 0.517 s. The two steps
        // bracket the half second without depending on the exact frame of the answer.
        Step(29);
        Assert.Empty(receiver.Answers);
        Step(2);

        Assert.Equal(23, Assert.Single(receiver.Answers).GetProperty("msgType").GetInt32());
    }

    [Theory]
    [InlineData("success", 1)]
    [InlineData("failure", 2)]
    [InlineData("silence", 0)]
    [InlineData("raw", 99)]
    public void A_scripted_outcome_takes_the_place_of_the_desktop_answer(string kind, int msgType)
    {
        SdkStandIn.Install();
        Receiver receiver = ReceiverFor("OlvaneAccountBridge");
        // The last arm serves "raw", whose text reaches the receiver unchanged, here with a
        // msgType of 99.
        SdkOutcome outcome = kind switch
        {
            "success" => SdkOutcome.Success,
            "failure" => SdkOutcome.Failure,
            "silence" => SdkOutcome.Silence,
            _ => SdkOutcome.Raw("""{"msgType":99}"""),
        };
        SdkStandIn.Script(Account, "login", outcome);

        Call(Account, "login");
        Step();

        // A msgType of 0 in the row means that no answer is expected at all. The call is journaled
        // even then.
        Assert.Equal(msgType == 0 ? [] : [msgType], receiver.Answers.Select(a => a.GetProperty("msgType").GetInt32()));
        Assert.Single(SdkStandIn.Journal.Of(Account, "login"));
    }

    [Fact]
    public void A_script_lasts_until_cleared_and_a_function_can_be_told_what_to_return()
    {
        SdkStandIn.Install();
        SdkStandIn.Script(Common, "getNotchHeight", SdkOutcome.Returns(44f));

        Assert.Equal(44f, Ask<float>(Common, "getNotchHeight"));
        // Asked twice because a script is not used up by a call; only clearing it brings back the
        // desktop answer, 0.
        Assert.Equal(44f, Ask<float>(Common, "getNotchHeight"));
        SdkStandIn.ClearScripts();
        Assert.Equal(0f, Ask<float>(Common, "getNotchHeight"));
    }

    [Fact]
    public void Scripts_for_what_does_not_exist_are_refused()
    {
        SdkStandIn.Install();

        // Refused in turn are an unknown class, an unknown method of a known class, and a kind of
        // outcome that does not fit an existing method.
        Assert.Throws<ArgumentException>(() => SdkStandIn.Script("com.sdk.Nothing", "x", SdkOutcome.Silence));
        Assert.Throws<ArgumentException>(() => SdkStandIn.Script(Account, "logout", SdkOutcome.Silence));
        Assert.Throws<ArgumentException>(() => SdkStandIn.Script(Olvane, "trackCustomEvent", SdkOutcome.Raw("{}")));
    }

    [Fact]
    public void Calls_with_the_wrong_kinds_are_not_found_as_on_the_device()
    {
        SdkStandIn.Install();

        // A Java method is looked up by name together with its parameter and return types. vibrate
        // takes text, so an int finds nothing, and asking getGameGMState for a string fails on the
        // return type alone. A failed lookup leaves no journal entry.
        Assert.Throws<JavaMethodNotFoundException>(() => Call(Common, "vibrate", 60));
        Assert.Throws<JavaMethodNotFoundException>(() => Call(Common, "setCreateRoleTimeStamp", "1"));
        Assert.Throws<JavaMethodNotFoundException>(() => Ask<string>(Common, "getGameGMState"));
        Assert.Empty(SdkStandIn.Journal.Calls);
    }

    [Fact]
    public void Redeem_codes_work_once_and_web_shop_items_go_once_consumed()
    {
        SdkStandIn.Install();
        Receiver redeem = ReceiverFor("OlvaneRedeemCodeBridge");
        Receiver shop = ReceiverFor("AghanimRechargeBridge");

        // Spaces and letter case do not count: " welcome " redeems the code, so "WELCOME"
        // afterwards is the same code used again.
        Call("com.sdk.game.RedeemCodeBridge", "requestRedeemCodeReward", " welcome ");
        Call("com.sdk.game.RedeemCodeBridge", "requestRedeemCodeReward", "WELCOME");
        Call("com.sdk.game.RedeemCodeBridge", "requestRedeemCodeReward", "NOPE");
        Call("com.sdk.game.AghanimBridge", "costItems", "web-order-1", "W-1001", "sku", "4.99", "1", "web");
        Call("com.sdk.game.AghanimBridge", "getItemList");
        Step();

        // The reward is JSON held inside a string, so it is compared as text and not walked as an
        // array.
        Assert.Equal("""[["1001","5"],["1002","1"]]""", redeem.Answers[0].GetProperty("data").GetString());
        Assert.Equal(["already_redeemed", "invalid_code"], redeem.Answers.Skip(1).Select(a => a.GetProperty("code").GetString()));
        Assert.Equal(34, shop.Answers[0].GetProperty("msgType").GetInt32());
        // The list is requested after costItems, so the consumed order is gone from orderData
        // while the free item is still there.
        Assert.Equal(0, shop.Answers[1].GetProperty("data").GetProperty("orderData").GetArrayLength());
        Assert.Equal(1, shop.Answers[1].GetProperty("data").GetProperty("freeList").GetArrayLength());
    }

    [Fact]
    public void A_sample_file_in_the_data_folder_takes_the_place_of_the_shipped_one()
    {
        Directory.CreateDirectory(SdkFolder);
        File.WriteAllText(Path.Combine(SdkFolder, "catalogue.json"), """[{"productId":"local.item","priceWithCurrency":"€1","price":"1"}]""");
        SdkStandIn.Install();
        Receiver receiver = ReceiverFor("OlvanePurchaseBridge");

        Call("com.sdk.purchase.PurchaseBridge", "getSkuDetails", """["local.item","brambleway.noads"]""");
        Call("com.sdk.purchase.PurchaseBridge", "pay", """{"productId":"brambleway.noads","amount":2.99}""");
        Step();

        Assert.Equal("local.item", receiver.Answers[0].GetProperty("skuDetails")[0].GetProperty("productId").GetString());
        // Two products are asked for and one comes back: the local catalogue replaces the shipped
        // one whole and is not merged with it. Paying for the absent product is answered with
        // msgType 14.
        Assert.Equal(1, receiver.Answers[0].GetProperty("skuDetails").GetArrayLength());
        Assert.Equal(14, receiver.Answers[1].GetProperty("msgType").GetInt32());
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Only the wall clock is fixed. Timers and timestamps of the base TimeProvider keep
        /// running in real time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now;
    }
}
