namespace Brambleway.Engine.Platform;

/// <summary>Facts about where the game runs. Every value can be replaced for tests and by the launcher's options.</summary>
public sealed record PlatformInfo
{
    public PlatformId Id { get; init; } = PlatformId.Desktop;

    /// <summary>The installed app's version text, such as "1.0.0".</summary>
    public string AppVersion { get; init; } = "1.0.0";

    public SystemLanguage SystemLanguage { get; init; } = SystemLanguage.Unknown;

    /// <summary>Writable folder that survives restarts; no trailing separator.</summary>
    public string PersistentDataPath { get; init; } = DefaultPersistentDataPath();

    /// <summary>Folder of the installed game's data; on Android, the path of the package file.</summary>
    public string DataPath { get; init; } = AppContext.BaseDirectory.TrimEnd('/', '\\');

    /// <summary>Name of the read-only package content folder inside <see cref="DataPath"/> on desktop players.</summary>
    public string ContentFolderName { get; init; } = "PackageContent";

    public static string DefaultPersistentDataPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Path.GetTempPath(), "brambleway-data");
        return Path.Combine(root, "Olvane", "Brambleway");
    }
}
