using Brambleway.Engine.Platform;
using Olvane;

/// <summary>
/// Application constants, the two switches the launcher fills from the dynamic parameters, and the
/// folder paths every file path is built from. The paths are worked out on every read, each ending in "/".
/// </summary>
public static class AppConst
{
    public const bool UPDATE_MODE = false;
    public const string APP_NAME = "Brambleway";
    public const string APP_LANGUAGE_KEY = "Brambleway_LanguageKey";
    public const int GAME_FRAME = 60;
    public const string RES_MUSIC_PREFIX = "music_";
    public const string RES_SOUND_PREFIX = "sound_";
    public const string RES_UI_PREFIX = "ui_";
    public const string ASSETBUNDLE_SUFFIX = ".assetpack";

    /// <summary>True when the dynamic parameters name the running version as the one under store review.</summary>
    public static bool REVIEW_MODE = false;

    /// <summary>The update address from the dynamic parameters; empty until they arrive.</summary>
    public static string UPDATE_URL = string.Empty;

    /// <summary>The dynamic-parameter endpoint; its host and application code are deployment settings.</summary>
    public static string GET_APP_INFO_URL => DeploymentSettings.Current.AppInfoUrl;

    /// <summary>The resource root: extracted and downloaded resources, "files.txt", "version.txt", the game's assembly.</summary>
    public static string AssetBundleRootPath => Device.Info.PersistentDataPath + "/" + APP_NAME.ToLowerInvariant() + "/";

    public static string ConfigPath => Device.Info.PersistentDataPath + "/" + APP_NAME.ToLowerInvariant() + "/config/";

    /// <summary>
    /// The read-only content of the installed package. On Android it is a URL into the package file,
    /// readable only through a web request, so callers branch on the platform.
    /// </summary>
    public static string AppContentPath
    {
        get
        {
            PlatformInfo info = Device.Info;
            if (info.Id == PlatformId.IPhone)
                return info.DataPath + "/Raw/";
            if (info.Id == PlatformId.Android)
                return "jar:file://" + info.DataPath + "!/assets/";
            return info.DataPath + "/" + info.ContentFolderName + "/";
        }
    }

    internal static void ResetForTests()
    {
        REVIEW_MODE = false;
        UPDATE_URL = string.Empty;
    }
}
