using System.Text.Json;
using System.Text.RegularExpressions;
using Brambleway.Engine.Logging;

namespace Olvane;

/// <summary>
/// What differs between deployments of the app: the host of the dynamic-parameter service and the
/// application code that names this app to it. Read once, from the optional <see cref="FILE_NAME"/>
/// beside the executable, e.g. <c>{ "dynamicParamHost": "relay.example.com:8443", "appCode": "…" }</c>.
/// A missing file or key means the default; a file or value that cannot be used is logged and the
/// default is used instead, so a setting can never change the endpoint's path or query.
/// </summary>
internal sealed partial class DeploymentSettings
{
    public const string FILE_NAME = "deployment.json";
    public const string DEFAULT_HOST = "relay.brambleway.example";
    public const string DEFAULT_APP_CODE = "6f1c2a9e-3b7d-4e58-9a0c-2d4b8e7f1a36";
    public const string HOST_KEY = "dynamicParamHost";
    public const string APP_CODE_KEY = "appCode";

    private const string ERROR_TAG = "DeploymentSettings Error : ";

    private static DeploymentSettings? s_Current;

    private DeploymentSettings(string host, string appCode, string scheme = "https")
    {
        DynamicParamHost = host;
        AppCode = appCode;
        AppInfoUrl = scheme + "://" + host + "/Relaypost/server/getUrl4codeAndType?code=" + appCode + "&type=all";
    }

    public static DeploymentSettings Defaults { get; } = new(DEFAULT_HOST, DEFAULT_APP_CODE);

    /// <summary>The settings of this run, read from beside the executable on first use.</summary>
    public static DeploymentSettings Current => s_Current ??= Load(Path.Combine(AppContext.BaseDirectory, FILE_NAME));

    /// <summary>A host name or IPv4 address, with an optional port.</summary>
    public string DynamicParamHost { get; }

    /// <summary>A GUID in its 36-character lower-case form.</summary>
    public string AppCode { get; }

    /// <summary>The dynamic-parameter endpoint for this host and code.</summary>
    public string AppInfoUrl { get; }

    public static DeploymentSettings Load(string path)
    {
        if (!File.Exists(path))
            return Defaults;
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ERROR_TAG + FILE_NAME + " cannot be read, defaults used: " + ex.Message);
            return Defaults;
        }
        return Parse(json);
    }

    public static DeploymentSettings Parse(string json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error(ERROR_TAG + FILE_NAME + " is not a JSON object, defaults used");
                return Defaults;
            }
            string host = Read(root, HOST_KEY, DEFAULT_HOST, IsValidHost, "a host name with an optional port");
            string code = Read(root, APP_CODE_KEY, DEFAULT_APP_CODE, IsValidAppCode, "a lower-case GUID of 36 characters");
            return new DeploymentSettings(host, code);
        }
        catch (JsonException ex)
        {
            Log.Error(ERROR_TAG + FILE_NAME + " is malformed, defaults used: " + ex.Message);
            return Defaults;
        }
    }

    /// <summary>
    /// From now on the service is reached at <paramref name="endpoint"/>, an https address of scheme, host and
    /// optional port only (the player's command line), or an http one of this machine for local testing;
    /// the application code stays.
    /// </summary>
    public static void UseEndpoint(string endpoint)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out Uri? uri) || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
            || uri.UserInfo.Length != 0 || uri.PathAndQuery != "/" || uri.Fragment.Length != 0)
            throw new ArgumentException($"not an https address (http only on this machine) of scheme, host and port: {endpoint}", nameof(endpoint));
        s_Current = new DeploymentSettings(uri.Authority, Current.AppCode, uri.Scheme);
    }

    public static bool IsValidHost(string host)
    {
        Match match = HostPattern().Match(host);
        if (!match.Success)
            return false;
        Group port = match.Groups["port"];
        return !port.Success || int.Parse(port.Value, System.Globalization.CultureInfo.InvariantCulture) is >= 1 and <= 65535;
    }

    public static bool IsValidAppCode(string code) => AppCodePattern().IsMatch(code);

    internal static void ResetForTests() => s_Current = null;

    private static string Read(JsonElement root, string key, string fallback, Func<string, bool> isValid, string expected)
    {
        if (!root.TryGetProperty(key, out JsonElement value))
            return fallback;
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } text && isValid(text))
            return text;
        Log.Error(ERROR_TAG + "\"" + key + "\" must be " + expected + ", default used");
        return fallback;
    }

    // Labels of letters, digits and inner hyphens; the port has at most five digits and is range-checked.
    [GeneratedRegex(@"^(?=.{1,253}(?::|\z))[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)*(?::(?<port>[0-9]{1,5}))?\z", RegexOptions.CultureInvariant)]
    private static partial Regex HostPattern();

    [GeneratedRegex(@"^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\z", RegexOptions.CultureInvariant)]
    private static partial Regex AppCodePattern();
}
