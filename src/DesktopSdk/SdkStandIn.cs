using Brambleway.DesktopSdk.Classes;
using Brambleway.Engine.Interop;
using Brambleway.Engine.Platform;

namespace Brambleway.DesktopSdk;

/// <summary>
/// The desktop stand-in of the Android SDK: registers every Java class under "com.sdk." that the game
/// calls, with the same methods, argument and result kinds, and plays a desktop behaviour so the game
/// can be played. Calls are journaled; tests may script each method's outcome. Main thread only.
/// </summary>
public static class SdkStandIn
{
    public const string FolderName = "sdk";

    private static SdkHost? s_Host;
    private static Dictionary<string, SdkClass> s_Classes = new();

    public static bool IsInstalled => s_Host is not null;

    public static DesktopSdkOptions Options => Host.Options;

    /// <summary>Where the SDK keeps its files: the option's folder, or "sdk" under the persistent data folder.</summary>
    public static string DataFolder => Host.Files.Folder;

    public static CallJournal Journal => Host.Journal;

    private static SdkHost Host => s_Host ?? throw new InvalidOperationException("the desktop SDK is not installed; call SdkStandIn.Install first");

    /// <summary>
    /// Registers the SDK's classes with the Java interop. A second install starts afresh with the new
    /// options, and from the next call on, handles made before it reach the new install too.
    /// </summary>
    public static void Install(DesktopSdkOptions? options = null)
    {
        options ??= new DesktopSdkOptions();
        var host = new SdkHost(options, options.DataFolder ?? Path.Combine(Device.Info.PersistentDataPath, FolderName));
        SdkClass[] classes =
        [
            AdClass.Banner(host),
            AdClass.Interstitial(host),
            AdClass.Rewarded(host),
            AnalyticsClass.Adjust(host),
            AnalyticsClass.Firebase(host),
            AnalyticsClass.Olvane(host),
            new CommonClass(host),
            new AccountClass(host),
            new PurchaseClass(host),
            new AghanimClass(host),
            new OperationClass(host),
            new RedeemCodeClass(host),
        ];
        foreach (SdkClass sdkClass in classes)
            JavaRegistry.Register(sdkClass.Definition);
        s_Classes = classes.ToDictionary(c => c.Name, StringComparer.Ordinal);
        s_Host = host;
    }

    /// <summary>
    /// From now on <paramref name="method"/> of <paramref name="className"/> does <paramref name="outcome"/>
    /// in place of its desktop behaviour (null: back to the desktop behaviour).
    /// </summary>
    public static void Script(string className, string method, SdkOutcome? outcome)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(method);
        SdkHost host = Host;
        if (!s_Classes.TryGetValue(className, out SdkClass? sdkClass))
            throw new ArgumentException($"the desktop SDK has no class {className}", nameof(className));
        if (!sdkClass.Methods.Contains(method))
            throw new ArgumentException($"{className} has no method {method}", nameof(method));
        if (outcome?.Kind == SdkOutcomeKind.Raw && sdkClass.AnswerObject is null)
            throw new ArgumentException($"{className} sends no answers", nameof(outcome));
        host.SetScript(className, method, outcome);
    }

    public static void ClearScripts() => Host.ClearScripts();

    /// <summary>The class of that name in the current install.</summary>
    internal static SdkClass Installed(string className) =>
        s_Classes.TryGetValue(className, out SdkClass? sdkClass)
            ? sdkClass
            : throw new InvalidOperationException($"the desktop SDK is not installed, or has no class {className}; call SdkStandIn.Install first");

    internal static void ResetForTests()
    {
        s_Host = null;
        s_Classes = new();
    }
}
