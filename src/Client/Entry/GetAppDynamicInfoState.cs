using System.Collections;
using System.Text.Json;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Web;
using Olvane;

/// <summary>
/// First start-up step: asks the dynamic-parameter service for the update address and the version under
/// store review, stores them in <see cref="AppConst"/>, and moves on once the request has ended, answered
/// or not. Its lines go to the engine log directly, so they are written in and out of GM state.
/// </summary>
public sealed class GetAppDynamicInfoState : IState
{
    public const int TIMEOUT_SECONDS = 8;
    public const string TEXT_ID = "1003";

    public void Enter()
    {
        AppLauncher launcher = AppLauncher.Instance!;
        UILauncher screen = launcher.Screen;
        screen.SetStepDescription(launcher.GetLanguageStr(TEXT_ID));
        screen.SetProgressBarDesc("0/1");
        screen.InitProgressBar(0, 1);
        screen.SetProgressBarValue(0);
        launcher.StartRoutine(DoHttpRequest());
    }

    public void Update()
    {
    }

    public void Exit()
    {
    }

    public IEnumerator DoHttpRequest()
    {
        LauncherAnalytics.InitEvent("请求动态参数");
        WebRequest request = WebRequest.Get(AppConst.GET_APP_INFO_URL);
        request.TimeoutSeconds = TIMEOUT_SECONDS;
        yield return request.Send();
        if (request.Result == WebRequestResult.Success)
        {
            string answer = request.Text;
            Log.Info(answer);
            if (ReadParameters(answer) is var (updateUrl, reviewVersion))
                Store(updateUrl, reviewVersion);
            LauncherAnalytics.InitEvent("请求动态参数结束");
        }
        request.Dispose();
        AppLauncher.Instance!.DoNextStep();
    }

    private static void Store(string updateUrl, string reviewVersion)
    {
        AppConst.UPDATE_URL = updateUrl;
        string appVersion = Device.Info.AppVersion;
        bool inReview = string.Equals(appVersion, reviewVersion, StringComparison.Ordinal);
        Log.Info(string.Format("提审模式版本号：{0} = {1} = {2}", inReview, appVersion, reviewVersion));
        if (inReview)
        {
            Log.Info("开启提审模式");
            AppConst.REVIEW_MODE = true;
        }
    }

    /// <summary>The two parameters of a readable answer with "code" 200; null for anything else, so a partly readable answer stores nothing.</summary>
    internal static (string UpdateUrl, string ReviewVersion)? ReadParameters(string answer)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(answer);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("code", out JsonElement code) || code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out int status)
                || status != 200
                || !root.TryGetProperty("data", out JsonElement data) || data.ValueKind != JsonValueKind.String)
                return null;
            var parameters = JsonSerializer.Deserialize<Dictionary<string, string>>(data.GetString()!);
            if (parameters is null
                || !parameters.TryGetValue("updateUrl", out string? updateUrl) || updateUrl is null
                || !parameters.TryGetValue("reviewVersion", out string? reviewVersion) || reviewVersion is null)
                return null;
            return (updateUrl, reviewVersion);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
