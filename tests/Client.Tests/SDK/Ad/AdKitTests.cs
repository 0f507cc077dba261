/*
 * Tests the interstitial and rewarded ad kits together, from ShowAd through the SDK's JSON answer
 * to the callback and the music switch. Showing an ad turns the music off; an answer that ends it
 * restores the music and then reports the result once. Helpers choose the kit by the "inter" or
 * "reward" key, so one test body covers both. Answers arrive either from an SdkStandIn script
 * while Step runs frames, or directly through Answer, which calls the bridge.
 */
using Brambleway.DesktopSdk;
using Brambleway.Engine.Interop;
using Olvane;
using OlvaneSDK;

namespace Brambleway.Client.Tests.SDK.Ad;

public sealed class AdKitTests : ClientTest
{
    private const string Inter = "inter";
    private const string Reward = "reward";

    private readonly List<string> m_Heard = new();

    /// <summary>
    /// The audio manager and both kits are shared singletons, so each is initialised before a test
    /// shows an ad or touches the music switch.
    /// </summary>
    public AdKitTests()
    {
        AudioManager.Instance.Init();
        OlvaneInterstitialAdKit.Instance.Init();
        OlvaneRewardAdKit.Instance.Init();
    }

    private static bool Music
    {
        get => AudioManager.Instance.musicSwitch;
        set => AudioManager.Instance.musicSwitch = value;
    }

    /// <summary>
    /// The same code can mean different things to the two kits: 24 cancels a rewarded ad but does
    /// not end an interstitial, which stays muted and playing with no result. Code 23 is the one
    /// that reports True, and 21 and 22 report False.
    /// </summary>
    [Theory]
    [InlineData(Inter, 21, true, "False", true, false, "inter广告展示失败")]
    [InlineData(Inter, 22, false, "False", false, false, "inter广告未准备好")]
    [InlineData(Inter, 23, true, "True", true, false, "inter广告关闭")]
    [InlineData(Inter, 24, true, "", false, true, null)]
    [InlineData(Reward, 21, true, "False", true, false, "激励广告展示失败")]
    [InlineData(Reward, 22, true, "False", true, false, "激励广告未准备好")]
    [InlineData(Reward, 23, false, "True", false, false, "激励广告关闭,可以发奖")]
    [InlineData(Reward, 24, true, "False", true, false, "激励广告取消")]
    public void An_answer_ends_the_ad_sets_the_music_back_and_reports_once(
        string kit, int answer, bool musicBefore, string result, bool musicAfter, bool stillPlaying, string? line)
    {
        Music = musicBefore;
        // The answer is delivered twice on purpose: the callback must still run once, although
        // each delivery writes its own log line, hence the pair of lines expected below.
        SdkStandIn.Script(ClassOf(kit), "showAd", SdkOutcome.Raw($$"""{"msgType":{{answer}}}""").Duplicated());

        Show(kit, "level_end", ok => m_Heard.Add($"{ok}"), "s1");
        // The music is already off before any frame has run, so muting happens within ShowAd and
        // does not wait for the SDK.
        Assert.False(Music);
        Step();

        Assert.Equal(result, string.Join(" ", m_Heard));
        Assert.Equal(musicAfter, Music);
        Assert.Equal(stillPlaying, IsPlaying(kit));
        Assert.Equal(["level_end", "s1"], Sent(ClassOf(kit), "showAd").Single());
        Assert.Equal(line is null ? [] : [line, line], Infos);
    }

    [Theory]
    [InlineData(Inter)]
    [InlineData(Reward)]
    public void A_second_ad_while_one_plays_is_refused_and_never_reported(string kit)
    {
        // The answer is held back for one second so that the first ad is still playing when the
        // second is asked for; the 62 frames below run past that second.
        SdkStandIn.Script(ClassOf(kit), "showAd", SdkOutcome.Success.After(1f));
        Show(kit, "a", ok => m_Heard.Add("first " + ok));

        Show(kit, "b", ok => m_Heard.Add("second " + ok));
        Step(62);

        Assert.Equal(["first True"], m_Heard);
        Assert.Contains("广告正在播放", Infos);
        Assert.Single(Sent(ClassOf(kit), "showAd"));
    }

    [Fact]
    public void The_callback_runs_after_the_music_is_back()
    {
        Music = true;
        // Music is off while the ad plays, so hearing True here proves that it was restored before
        // the callback ran.
        OlvaneRewardAdKit.Instance.ShowAd("a", _ => m_Heard.Add("music " + Music));

        Step();

        Assert.Equal(["music True"], m_Heard);
    }

    /// <summary>
    /// A session as the player lives it, read left to right: "on" and "off" set the music switch, "I" and
    /// "R" show an interstitial or a rewarded ad that waits for its answer, "I24" or "R23" is the SDK's
    /// answer to that kit. The music switch at the end is what the player hears.
    /// </summary>
    [Theory]
    [InlineData("on R R23", true)]
    [InlineData("off R R23", false)]
    [InlineData("off R on R23", true)]
    [InlineData("on I I24 on R R23", true)]
    [InlineData("on I I24 on R R23 R R23", true)]
    [InlineData("on I I24 R R23", true)]
    [InlineData("off I I24 R R23", false)]
    [InlineData("off I I24 on R R23", true)]
    [InlineData("on I I24 on R R23 off I23", false)]
    [InlineData("on I I24 R on R23", true)]
    [InlineData("on R I R23", false)]
    [InlineData("on R I R23 I23", true)]
    [InlineData("on R I on R23", true)]
    [InlineData("on R I I23", true)]
    [InlineData("on R I I23 R23", true)]
    [InlineData("on I R I23", false)]
    [InlineData("on I R R23", true)]
    [InlineData("off I R R23 I23", false)]
    public void The_music_comes_back_as_the_player_chose_when_the_last_ad_started_ends(string session, bool music)
    {
        // With both SDK classes silent, the session text alone decides when an answer comes, even
        // after another ad has started.
        SdkStandIn.Script(ClassOf(Inter), "showAd", SdkOutcome.Silence);
        SdkStandIn.Script(ClassOf(Reward), "showAd", SdkOutcome.Silence);

        foreach (string step in session.Split(' '))
        {
            // For "on" and "off" this picks a kit that goes unused, because the first branch below
            // handles them before their length is looked at.
            string kit = step[0] == 'I' ? Inter : Reward;
            if (step is "on" or "off")
                Music = step == "on";
            else if (step.Length == 1)
                Show(kit, "a", null);
            else
                Answer(kit, int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
        }

        // In "on R I R23" the interstitial started last, so the rewarded ad's end leaves the music
        // off; adding I23 brings it back. In "off R on R23" the player's choice during the ad wins
        // over the state from before it.
        Assert.Equal(music, Music);
    }

    [Theory]
    [InlineData(Inter, 23)]
    [InlineData(Reward, 21)]
    [InlineData(Reward, 24)]
    public void A_stray_answer_is_logged_and_changes_no_music(string kit, int answer)
    {
        Music = true;

        // No ad was shown, so there is no earlier music state to restore and no callback to run;
        // the answer may leave only its log line.
        Answer(kit, answer);

        Assert.True(Music);
        Assert.Single(Infos);
        Assert.Empty(m_Heard);
    }

    [Theory]
    [InlineData(Inter)]
    [InlineData(Reward)]
    public void An_ad_shown_from_inside_the_callback_keeps_its_own_callback(string kit)
    {
        Music = true;
        Show(kit, "a", first =>
        {
            m_Heard.Add("outer " + first);
            // For this to work the kit must have stopped counting the first ad as playing before
            // it calls back, or the second would be refused. It must not clear the callback
            // afterwards either, or "inner" would be lost.
            Show(kit, "b", second => m_Heard.Add("inner " + second + " " + Music));
        });
        // Two frames, because the second ad is only requested while the first one's answer is
        // being handled.
        Step(2);

        Assert.Equal(["outer True", "inner True True"], m_Heard);
        Assert.Equal(2, Sent(ClassOf(kit), "showAd").Count);
    }

    [Theory]
    [InlineData(Inter)]
    [InlineData(Reward)]
    public void An_ad_the_sdk_cannot_be_asked_for_leaves_nothing_playing_or_muted(string kit)
    {
        Music = true;
        // Without the Java class the request throws out of ShowAd, so the muting and the playing
        // state must both be undone on the way out.
        JavaRegistry.Unregister(ClassOf(kit));

        Assert.ThrowsAny<JavaInteropException>(() => Show(kit, "a", ok => m_Heard.Add("reported " + ok)));

        Assert.True(Music);
        Assert.False(IsPlaying(kit));
        Assert.Empty(m_Heard);
    }

    private static string ClassOf(string kit) => kit == Inter ? OlvaneInterstitialAdBridge.JAVA_CLASS_PATH : OlvaneRewardedAdBridge.JAVA_CLASS_PATH;

    private static bool IsPlaying(string kit) => kit == Inter ? OlvaneInterstitialAdKit.Instance.IsPlayingAd : OlvaneRewardAdKit.Instance.IsPlayingAd;

    private static void Show(string kit, string pos, Action<bool>? callback, string scenePos = "")
    {
        if (kit == Inter)
            OlvaneInterstitialAdKit.Instance.ShowAd(pos, callback, scenePos);
        else
            OlvaneRewardAdKit.Instance.ShowAd(pos, callback, scenePos);
    }

    /// <summary>
    /// Hands the answer straight to the bridge, so its effects are complete on return and no Step
    /// is needed.
    /// </summary>
    private static void Answer(string kit, int msgType)
    {
        string json = $$"""{"msgType":{{msgType}}}""";
        if (kit == Inter)
            OlvaneInterstitialAdBridge.Instance.OnMsgResponse(json);
        else
            OlvaneRewardedAdBridge.Instance.OnMsgResponse(json);
    }
}
