/*
 * Records analytics calls in one shared file instead of sending them anywhere. Three factories
 * each build an instance under its own class name and register its methods through Track, whose
 * handler passes the arguments to Append. Append turns them into a JSON object and adds it as a
 * line. Both an exception and a refused write end in Warn, so the caller sees neither.
 */
using System.Text.Json.Nodes;
using Brambleway.DesktopSdk.Storage;
using Brambleway.Engine.Interop;
using Brambleway.Engine.Logging;

namespace Brambleway.DesktopSdk.Classes;

/// <summary>
/// An analytics class: every call becomes one line of "analytics.jsonl" (class, method, arguments).
/// These methods never throw; a file that cannot be written costs one warning.
/// </summary>
internal sealed class AnalyticsClass : SdkClass
{
    public const string FileName = "analytics.jsonl";

    /// <summary>
    /// Held per instance, so each analytics class can give its own single warning.
    /// </summary>
    private bool m_Warned;

    private AnalyticsClass(SdkHost host, string name)
        : base(host, name, answerObject: null)
    {
    }

    public static AnalyticsClass Adjust(SdkHost host)
    {
        var adjust = new AnalyticsClass(host, "com.sdk.analytics.AdjustAnalyticsBridge");
        adjust.Track("trackCustomEvent", Kinds.Text);
        // Shares its name with the registration above; the argument types tell the two overloads
        // apart.
        adjust.Track("trackCustomEvent", [JavaType.String, JavaType.Double]);
        return adjust;
    }

    public static AnalyticsClass Firebase(SdkHost host)
    {
        var firebase = new AnalyticsClass(host, "com.sdk.analytics.FirebaseAnalyticsBridge");
        firebase.Track("trackCustomEvent", Kinds.TwoTexts);
        return firebase;
    }

    public static AnalyticsClass Olvane(SdkHost host)
    {
        var olvane = new AnalyticsClass(host, "com.sdk.analytics.OlvaneAnalyticsBridge");
        olvane.Track("trackCustomEvent", Kinds.TwoTexts);
        olvane.Track("setDynamicSuperPropertiesDelegate", Kinds.Text);
        olvane.Track("setUserPropertiesBySet", Kinds.Text);
        olvane.Track("setUserPropertiesBySetOnce", Kinds.Text);
        olvane.Track("setUserPropertiesByAdd", Kinds.Text);
        return olvane;
    }

    private void Track(string method, JavaType[] arguments) => Action(method, arguments, request =>
    {
        try
        {
            Append(method, request.Arguments);
        }
        catch (Exception ex)
        {
            // Catches everything, since a lost record must not interrupt the game's call; only the
            // exception's type name is logged.
            Warn(ex.GetType().Name);
        }
    });

    private void Append(string method, IReadOnlyList<object?> arguments)
    {
        var values = new JsonArray();
        foreach (object? argument in arguments)
            values.Add(ValueOf(argument));
        // The class name is stored because the classes write to the same file. A call with
        // "level_up" and 2.5 gets the arguments array ["level_up", 2.5].
        var line = new JsonObject { ["class"] = Name, ["method"] = method, ["arguments"] = values };
        if (!Host.Files.AppendLine(FileName, line.ToJsonString(SdkFiles.JsonOptions)))
            Warn("the file cannot be written");
    }

    /// <summary>
    /// A null or a type not listed, such as float, becomes JSON null instead of being dropped, so
    /// the later arguments keep their positions.
    /// </summary>
    private static JsonNode? ValueOf(object? argument) => argument switch
    {
        string text => JsonValue.Create(text),
        int number => JsonValue.Create(number),
        long number => JsonValue.Create(number),
        bool flag => JsonValue.Create(flag),
        double number => JsonValue.Create(number),
        _ => null,
    };

    private void Warn(string reason)
    {
        if (m_Warned)
            return;
        // Silences only later warnings; each later call still tries to write its line.
        m_Warned = true;
        Log.Warning($"desktop SDK: analytics of {Name} not recorded in {Host.Files.PathOf(FileName)}: {reason}");
    }
}
