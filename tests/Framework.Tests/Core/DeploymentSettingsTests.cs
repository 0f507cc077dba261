/*
 * Checks how deployment settings are read from JSON text or a file, and how the application-info
 * URL is built from them. Parse and Load do not throw on the bad input tested here: they report an
 * error and fall back to defaults. UseEndpoint throws instead, and on success changes the URL that
 * AppConst exposes statically. Tests that compare that URL with the defaults therefore need no
 * earlier endpoint to be in force when they start.
 */
namespace Olvane.Tests.Core;

public sealed class DeploymentSettingsTests : FrameworkTest
{
    private const string CODE = "0123abcd-4567-89ef-0123-456789abcdef";

    [Theory]
    [InlineData("relay.example.com")]
    [InlineData("relay.example.com:8443")]
    [InlineData("10.0.0.2:80")]
    [InlineData("localhost")]
    public void Valid_settings_build_the_endpoint(string host)
    {
        // In a raw string with two dollar signs only double braces interpolate, so the single
        // braces stay as JSON.
        DeploymentSettings settings = DeploymentSettings.Parse($$"""{ "dynamicParamHost": "{{host}}", "appCode": "{{CODE}}" }""");

        Assert.Equal($"https://{host}/Relaypost/server/getUrl4codeAndType?code={CODE}&type=all", settings.AppInfoUrl);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/")]
    [InlineData("https://relay.example.com/", "https://relay.example.com/")]
    public void An_endpoint_moves_the_service_and_keeps_the_application_code(string endpoint, string expectedStart)
    {
        DeploymentSettings.UseEndpoint(endpoint);

        Assert.Equal(expectedStart + "Relaypost/server/getUrl4codeAndType?code=" + DeploymentSettings.DEFAULT_APP_CODE + "&type=all", AppConst.GET_APP_INFO_URL);
    }

    /// <summary>
    /// The rows cover a missing scheme, a scheme other than http or https, http to hosts that are
    /// not local (a private 10.x address counts as such), a path with a query, and user
    /// information.
    /// </summary>
    [Theory]
    [InlineData("relay.example.com")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://relay.example.com")]
    [InlineData("http://10.0.0.2:8080")]
    [InlineData("https://relay.example.com/steal?x=")]
    [InlineData("https://user@relay.example.com")]
    public void An_endpoint_other_than_https_or_local_http_of_scheme_host_and_port_is_refused(string endpoint)
    {
        Assert.Throws<ArgumentException>(() => DeploymentSettings.UseEndpoint(endpoint));
        // A refused endpoint must leave the URL in force as it was.
        Assert.Equal(DeploymentSettings.Defaults.AppInfoUrl, AppConst.GET_APP_INFO_URL);
    }

    /// <summary>
    /// Each value is a whole JSON token with its own quotes, which lets the rows pass a number and
    /// null too. The doubled backslash reaches the parser as a JSON escape and becomes a real
    /// trailing newline, which a .NET pattern ending in $ would let through. Ports 0 and 99999 lie
    /// outside 1 to 65535.
    /// </summary>
    [Theory]
    [InlineData("\"evil.example/steal?x=\"")]
    [InlineData("\"evil.example#\"")]
    [InlineData("\"user@evil.example\"")]
    [InlineData("\"relay.example.com:0\"")]
    [InlineData("\"relay.example.com:99999\"")]
    [InlineData("\"relay.example.com\\n\"")]
    [InlineData("\"-relay.example.com\"")]
    [InlineData("\"a b\"")]
    [InlineData("\"\"")]
    [InlineData("42")]
    [InlineData("null")]
    public void A_bad_host_is_reported_and_the_default_used(string hostJson)
    {
        DeploymentSettings settings = DeploymentSettings.Parse($$"""{ "dynamicParamHost": {{hostJson}}, "appCode": "{{CODE}}" }""");

        Assert.Equal(DeploymentSettings.DEFAULT_HOST, settings.DynamicParamHost);
        // The fallback works per field: a bad host does not discard a good application code.
        Assert.Equal(CODE, settings.AppCode);
        Assert.Single(Errors);
    }

    /// <summary>
    /// In turn: upper case, no hyphens, one digit short, an extra query parameter, and a letter
    /// that is not hexadecimal.
    /// </summary>
    [Theory]
    [InlineData("0123ABCD-4567-89EF-0123-456789ABCDEF")]
    [InlineData("0123abcd456789ef0123456789abcdef")]
    [InlineData("0123abcd-4567-89ef-0123-456789abcde")]
    [InlineData("0123abcd-4567-89ef-0123-456789abcdef&type=x")]
    [InlineData("0123abcd-4567-89ef-0123-456789abcdeg")]
    public void A_bad_application_code_is_reported_and_the_default_used(string code)
    {
        DeploymentSettings settings = DeploymentSettings.Parse($$"""{ "appCode": "{{code}}" }""");

        Assert.Equal(DeploymentSettings.DEFAULT_APP_CODE, settings.AppCode);
        // The host key is absent here, which is not an error, so the code accounts for the single
        // report.
        Assert.Single(Errors);
    }

    /// <summary>
    /// The second row is valid JSON but an array, and settings need an object at the top level.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_malformed_file_is_reported_and_every_default_used(string json)
    {
        DeploymentSettings settings = DeploymentSettings.Parse(json);

        Assert.Same(DeploymentSettings.Defaults, settings);
        Assert.Single(Errors);
    }

    [Fact]
    public void Missing_keys_and_a_missing_file_mean_the_defaults_without_a_report()
    {
        // The new GUID names a folder that does not exist, so both folder and file are missing.
        Assert.Same(DeploymentSettings.Defaults, DeploymentSettings.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "deployment.json")));
        Assert.Equal(DeploymentSettings.Defaults.AppInfoUrl, DeploymentSettings.Parse("{}").AppInfoUrl);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Settings_are_read_from_a_file()
    {
        // GetTempFileName creates the file on disk, so the finally block has to delete it even
        // when an assert fails.
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, $$"""{ "dynamicParamHost": "relay.example.com", "appCode": "{{CODE}}", "comment": "ignored" }""");

            DeploymentSettings settings = DeploymentSettings.Load(path);

            Assert.Equal("relay.example.com", settings.DynamicParamHost);
            Assert.Equal(CODE, settings.AppCode);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
