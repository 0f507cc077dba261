/*
 * Tests the start-up step that asks the service for the update address and the review version.
 * Each test sets what the loopback server answers where that matters, starts the launcher, and
 * runs frames until the step has done what is checked, mostly until the next step is current. The
 * results are read from AppConst.UPDATE_URL and AppConst.REVIEW_MODE, from the log and from the
 * sent events. Whatever the answer, the start-up must move on.
 */
using Brambleway.Engine.Tests.Web;
using Olvane;
using Answer = Brambleway.Engine.Tests.Web.LoopbackHttpServer.Answer;

namespace Brambleway.Client.Tests.Entry;

public sealed class GetAppDynamicInfoStateTests : LauncherTest
{
    /// <summary>
    /// The "data" value is itself JSON text inside a string, so the answer has to be parsed twice.
    /// </summary>
    private static string Parameters(string reviewVersion) =>
        $$"""{"code":200,"data":"{\"updateUrl\":\"https://cdn.example.com/update.txt\",\"reviewVersion\":\"{{reviewVersion}}\"}"}""";

    /// <summary>
    /// The first two rows are readable and differ only in whether the review version equals the
    /// app's own, 1.0.0. Each later row breaks one thing, such as a code other than the number 200,
    /// data that is an object, or a review version that is missing or a number. The row without a
    /// review version has a readable address that still must not be stored.
    /// </summary>
    public static TheoryData<string, string, bool, int> Answers => new()
    {
        // the service's answer; then the update address stored, review mode, "init" events sent
        { Parameters(AppVersion), "https://cdn.example.com/update.txt", true, 2 },
        { Parameters("1.0.1"), "https://cdn.example.com/update.txt", false, 2 },
        { """{"code":500,"data":"{\"updateUrl\":\"u\",\"reviewVersion\":\"1.0.0\"}"}""", "", false, 2 },
        { """{"code":200,"data":{"updateUrl":"u","reviewVersion":"1.0.0"}}""", "", false, 2 },
        { """{"code":"200","data":"{\"updateUrl\":\"u\",\"reviewVersion\":\"1.0.0\"}"}""", "", false, 2 },
        { """{"code":200,"data":"{\"updateUrl\":\"u\"}"}""", "", false, 2 },
        { """{"code":200,"data":"{\"updateUrl\":\"u\",\"reviewVersion\":1}"}""", "", false, 2 },
        { """{"code":200,"data":"not json"}""", "", false, 2 },
        { "<html>not json</html>", "", false, 2 },
        { "[200]", "", false, 2 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_answer_is_stored_only_when_fully_readable_and_the_next_step_always_follows(string answer, string updateUrl, bool review, int initEvents)
    {
        DynamicAnswer = () => Answer.Text(answer);
        StartLauncher();

        // No step is current before the first one is entered, so null has to be excluded too, or
        // the wait would end at once.
        StepUntil(() => Launcher.CurrentStep is not (null or GetAppDynamicInfoState), "the next step");

        Assert.Equal(updateUrl, AppConst.UPDATE_URL);
        Assert.Equal(review, AppConst.REVIEW_MODE);
        Assert.Equal(initEvents, Events().Count(e => e.StartsWith("init 请求动态参数", StringComparison.Ordinal)));
        Assert.Contains(answer, Infos);
        Assert.Equal(review, Infos.Contains("开启提审模式"));
    }

    [Fact]
    public void A_matching_review_version_is_logged_with_both_versions()
    {
        DynamicAnswer = () => Answer.Text(Parameters(AppVersion));
        StartLauncher();

        StepUntil(() => Launcher.CurrentStep is not (null or GetAppDynamicInfoState), "the next step");

        Assert.Contains("提审模式版本号：True = 1.0.0 = 1.0.0", Infos);
    }

    /// <summary>
    /// The row 500 is an answer with an error status. The row -1 closes the server first, so the
    /// connection itself fails. In both the closing event is missing, since it is sent only after a
    /// completed transfer, even one with unreadable content.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(-1)]
    public void A_failed_transfer_stores_nothing_sends_only_the_first_event_and_moves_on(int status)
    {
        if (status < 0)
            Server.Dispose();
        DynamicAnswer = () => new Answer(status, "{\"code\":200}"u8.ToArray(), Reason: "Internal Server Error");
        StartLauncher();

        StepUntil(() => Launcher.CurrentStep is not (null or GetAppDynamicInfoState), "the next step");

        Assert.Equal("", AppConst.UPDATE_URL);
        Assert.False(AppConst.REVIEW_MODE);
        Assert.Equal(["init 请求动态参数"], Events().Where(e => e.StartsWith("init 请求", StringComparison.Ordinal)));
    }

    [Fact]
    public void Entering_shows_its_text_and_an_empty_bar_of_one_and_asks_the_configured_endpoint()
    {
        StartLauncher();

        Step();

        Assert.Equal("Connecting to the server...", Screen.txtStepDesc!.Value);
        Assert.Equal("0/1", Screen.txtProgressBarDesc!.Value);
        Assert.Equal((0f, 1f, 0f), (Screen.sldProgressBar!.MinValue, Screen.sldProgressBar.MaxValue, Screen.GetProgressBarValue()));
        StepUntil(() => Server.Requests.Count > 0, "the request");
        Assert.Equal($"{DynamicPath}?code={DeploymentSettings.DEFAULT_APP_CODE}&type=all", Server.Requests[0]);
    }

    [Fact]
    public void A_service_that_never_finishes_its_answer_is_given_up_after_eight_seconds()
    {
        // The server sends three bytes and then stalls, so the request ends only by the step's own
        // time limit.
        DynamicAnswer = () => new Answer(200, "{\"code\":200,\"data\":\"\"}"u8.ToArray(), StallAfter: 3);
        StartLauncher();
        Step();
        var clock = System.Diagnostics.Stopwatch.StartNew();

        while (Launcher.CurrentStep is GetAppDynamicInfoState)
        {
            // This bound turns a request that is never given up into a failure instead of an
            // endless loop.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the request was never given up");
            Thread.Sleep(5);
            Step();
        }

        // The clock starts after the frame that sent the request and so may miss a little of the
        // wait; the half second below the limit allows for that.
        Assert.InRange(clock.Elapsed.TotalSeconds, GetAppDynamicInfoState.TIMEOUT_SECONDS - 0.5, 30);
        Assert.Equal("", AppConst.UPDATE_URL);
        Assert.Equal(["init 请求动态参数"], Events().Where(e => e.StartsWith("init 请求", StringComparison.Ordinal)));
    }
}
