using Brambleway.DesktopSdk;
using OlvaneSDK;

namespace Brambleway.Client.Tests.SDK.GameServer;

public sealed class AccountKitTests : ClientTest
{
    private const string Account = OlvaneAccountBridge.JAVA_CLASS_PATH;

    private readonly List<string> m_Heard = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so Init() runs before every one of them.
    /// </summary>
    public AccountKitTests() => OlvaneAccountKit.Instance.Init();

    private static OlvaneAccountKit Kit => OlvaneAccountKit.Instance;

    [Fact]
    public void Before_any_login_the_kit_holds_empty_ids_and_server_time_zero()
    {
        // The server time is text and starts as "0", unlike the ids, which start as "".
        Assert.Equal(("", "", "0", false), (Kit.GetUserId(), Kit.GetUuid(), Kit.GetServerTime(), Kit.isLogin));
    }

    /// <summary>
    /// Each login answers as its text says: a user id for a success bringing it (uuid "q-" and server time
    /// "t-" after it), "" for a success without one, "!" for a failure.
    /// </summary>
    [Theory]
    [InlineData(new[] { "u1" }, true, "0:True", "u1/q-u1/t-u1", true, "login getCountryCode getCountryCode")]
    [InlineData(new[] { "u1", "u2" }, true, "0:True 1:True", "u1/q-u1/t-u1", true, "login getCountryCode getCountryCode login")]
    [InlineData(new[] { "!" }, true, "0:False", "//0", false, "login getCountryCode")]
    [InlineData(new[] { "!", "u2" }, true, "0:False 1:True", "u2/q-u2/t-u2", true, "login getCountryCode login")]
    [InlineData(new[] { "u1", "!" }, true, "0:True 1:False", "u1/q-u1/t-u1", true, "login getCountryCode getCountryCode login")]
    [InlineData(new[] { "", "u2" }, true, "0:True 1:True", "u2/q-u2/t-u2", true, "login getCountryCode getCountryCode login")]
    [InlineData(new[] { "u1", "u2" }, false, "1:True", "u1/q-u1/t-u1", true, "login getCountryCode login getCountryCode getCountryCode")]
    public void Login_sequences(string[] answers, bool answerEach, string callbacks, string held, bool isLogin, string calls)
    {
        // The first non-empty user id wins: after "u1", neither "u2" nor a failure changes what is
        // held, but after "" or "!" a later "u2" is taken. The country code is requested with a
        // login and again on its success while none is held. With answerEach false both logins go
        // out before any answer, so the second callback replaces the first and runs once, giving
        // "1:True".
        for (int i = 0; i < answers.Length; i++)
        {
            AnswerWith(Account, "login", answers[i] == "!"
                ? """{"msgType":2,"code":"E"}"""
                : $$"""{"msgType":1,"userId":"{{answers[i]}}","serverTime":"t-{{answers[i]}}","uuid":"q-{{answers[i]}}"}""");
            // A for loop shares one variable among its lambdas. Without this copy, a callback
            // running after the loop of two logins would record 2 instead of 1.
            int index = i;
            Kit.Login(ok => m_Heard.Add($"{index}:{ok}"));
            if (answerEach)
                Step();
        }
        // Handling a login answer can send another country code request, so a further frame is
        // left for that answer.
        Step(2);

        Assert.Equal(callbacks, string.Join(" ", m_Heard));
        Assert.Equal(held, $"{Kit.GetUserId()}/{Kit.GetUuid()}/{Kit.GetServerTime()}");
        Assert.Equal(isLogin, Kit.isLogin);
        Assert.Equal(calls, string.Join(" ", MethodsCalled(Account)));
        // Read after the journal check, because asking while no code is held would itself add a
        // getCountryCode call.
        Assert.Equal("US", Kit.GetCountryCode());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_failed_login_is_logged_with_its_code()
    {
        SdkStandIn.Script(Account, "login", SdkOutcome.Failure);

        Kit.Login(null);
        Step();

        Assert.Contains("登录失败: desktop_failure", Infos);
    }

    [Fact]
    public void A_login_made_inside_the_login_callback_gets_its_own_answer()
    {
        // The inner Login registers its callback while the outer one is still running. If the kit
        // cleared its stored callback after invoking it, the inner one would be lost.
        Kit.Login(first =>
        {
            m_Heard.Add("outer " + first);
            Kit.Login(second => m_Heard.Add("inner " + second));
        });
        Step(3);

        Assert.Equal(["outer True", "inner True"], m_Heard);
    }

    [Fact]
    public void The_country_code_is_asked_for_until_it_is_held_then_returned_without_a_call()
    {
        Assert.Equal("", Kit.GetCountryCode());
        Assert.Equal("", Kit.GetCountryCode());
        Step();

        Assert.Equal("US", Kit.GetCountryCode());
        // The first two reads each returned "" and sent a request; the third found "US" held, so
        // the count stays at two.
        Assert.Equal(2, Sent(Account, "getCountryCode").Count);
        Assert.Contains("获取国家码成功 ：US", Infos);
    }

    [Theory]
    [InlineData(SdkOutcomeKind.Success, "saved", "True saved")]
    [InlineData(SdkOutcomeKind.Failure, "saved", "False ")]
    public void A_fetch_reports_its_game_data_once(SdkOutcomeKind outcome, string uploaded, string heard)
    {
        Kit.UploadGameData(uploaded);
        Step();
        // Duplicated() delivers the answer twice, and the single entry in m_Heard shows that the
        // second delivery no longer reaches the callback. On failure the data part is empty even
        // though "saved" was uploaded, hence "False " with its trailing space.
        SdkStandIn.Script(Account, "getGameData", outcome == SdkOutcomeKind.Success ? SdkOutcome.Success.Duplicated() : SdkOutcome.Failure.Duplicated());

        Kit.GetGameData((ok, data) => m_Heard.Add($"{ok} {data}"));
        Step();

        Assert.Equal([heard], m_Heard);
        Assert.Equal([uploaded], Sent(Account, "uploadGameData").Single());
    }

    [Fact]
    public void Two_fetches_before_an_answer_report_only_to_the_second()
    {
        SdkStandIn.Script(Account, "getGameData", SdkOutcome.Silence);
        Kit.GetGameData((ok, _) => m_Heard.Add("first " + ok));
        // Passing null takes the silence away again, so only the second fetch is answered.
        SdkStandIn.Script(Account, "getGameData", null);
        Kit.GetGameData((ok, _) => m_Heard.Add("second " + ok));
        Step();

        Assert.Equal(["second True"], m_Heard);
    }

    [Theory]
    [InlineData("uploadGameData", "上传游戏数据失败 ：desktop_failure")]
    [InlineData("getGameData", "获取游戏数据失败 ：desktop_failure")]
    [InlineData("deleteGameData", "删除游戏数据失败 ：desktop_failure")]
    public void A_failed_game_data_request_is_logged_with_its_code(string method, string line)
    {
        SdkStandIn.Script(Account, method, SdkOutcome.Failure);

        Kit.UploadGameData("d");
        Kit.GetGameData(null);
        Kit.DeleteGameData();
        Step();

        // All three requests run but one is scripted to fail. Comparing the whole list also shows
        // that the two successful ones write no info line.
        Assert.Equal([line], Infos);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_later_country_code_replaces_the_held_one()
    {
        Kit.GetCountryCode();
        Step();
        Assert.Equal("US", Kit.GetCountryCode());

        // This code arrives without a request, and the kit takes it over the held "US".
        OlvaneAccountBridge.Instance.OnMsgResponse("""{"msgType":101,"code":"DE"}""");

        Assert.Equal("DE", Kit.GetCountryCode());
        Assert.Single(Sent(Account, "getCountryCode"));
        Assert.Equal(["获取国家码成功 ：US", "获取国家码成功 ：DE"], Infos.Where(l => l.StartsWith("获取国家码", StringComparison.Ordinal)));
    }

    /// <summary>Zones away from UTC, one ahead and one behind by a fraction of an hour, and UTC itself.</summary>
    [Theory]
    [InlineData("Asia/Kathmandu")]
    [InlineData("America/St_Johns")]
    [InlineData("UTC")]
    public void The_server_time_from_the_local_clock_is_unix_time_in_any_time_zone(string zone)
    {
        InTimeZone(zone, () =>
        {
            long before = UnixSecondsNow();
            Kit.InitServerTimeFromLocalTime();
            long after = UnixSecondsNow();

            // Whole seconds read before and after the call bracket the kit's value. A time built
            // from the local clock without its offset would fall far outside: Kathmandu is 5:45
            // ahead of UTC, which is 20,700 seconds.
            Assert.InRange(long.Parse(Kit.GetServerTime(), System.Globalization.CultureInfo.InvariantCulture), before, after);
        });
    }

    private static long UnixSecondsNow() => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>Runs <paramref name="body"/> with the local time zone of the process set through TZ, then sets it back.</summary>
    private static void InTimeZone(string zone, Action body)
    {
        string? before = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", zone);
        // TimeZoneInfo caches the local zone, so the new TZ value would go unnoticed without this.
        // The same holds when the old value is put back.
        TimeZoneInfo.ClearCachedData();
        try
        {
            // Skips instead of passing in the wrong zone. It stands inside the try because
            // skipping throws, and TZ must be restored then too.
            Assert.SkipWhen(TimeZoneInfo.Local.Id != zone, $"the time zone {zone} is not installed here");
            body();
        }
        finally
        {
            // TZ belongs to the whole process, so leaving it changed would affect later tests. A
            // null value removes the variable, which is right if it was unset before.
            Environment.SetEnvironmentVariable("TZ", before);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
