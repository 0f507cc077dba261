using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brambleway.DesktopSdk;
using Brambleway.Engine;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Storage;
using Brambleway.Engine.Tests.Web;
using Olvane;
using OlvaneSDK;
using Answer = Brambleway.Engine.Tests.Web.LoopbackHttpServer.Answer;

namespace Brambleway.EndToEnd;

/// <summary>
/// One installed app, started as often as a test likes: the package content built beside these tests (the
/// bundles, the game's assembly, the metadata files) copied into an install folder with a few fixture files
/// of its own, a persistent data folder that survives the restarts, and a dynamic-parameter service on
/// 127.0.0.1. Frames are stepped with a fixed 1/60 s; only the web requests take real time.
/// </summary>
public abstract class AppRun : IDisposable
{
    public const string AppVersion = "1.0.0";
    protected const float Frame = 1f / 60f;
    protected const string Own = OlvaneAnalyticsBridge.JAVA_CLASS_PATH;

    /// <summary>Fixture files added to the package: nested folders, and a list entry that points outside the resource root.</summary>
    protected static readonly Dictionary<string, byte[]> s_Extras = Enumerable.Range(0, 24).ToDictionary(
        static i => i % 2 == 0 ? $"levels/world{i % 3}/deep/part{i}.bytes" : $"levels/world{i % 3}/part{i}.bytes",
        static i => Encoding.UTF8.GetBytes("level part " + i),
        StringComparer.Ordinal);

    protected const string TraversalEntry = "../outside.txt|0123456789abcdef0123456789abcdef|7";

    private readonly string m_Folder = Directory.CreateTempSubdirectory("brambleway-e2e-").FullName;

    protected AppRun()
    {
        InstallFolder = Path.Combine(m_Folder, "install");
        DataFolder = Path.Combine(m_Folder, "data");
        WritePackage();
        Server = new LoopbackHttpServer(path => DynamicAnswer());
    }

    protected string InstallFolder { get; }

    protected string DataFolder { get; }

    protected string ContentFolder => Path.Combine(InstallFolder, "PackageContent");

    protected LoopbackHttpServer Server { get; }

    protected Func<Answer> DynamicAnswer { get; set; } = static () => Answer.Text("""{"code":500,"data":""}""");

    protected World World { get; private set; } = null!;

    protected AppLauncher Launcher { get; private set; } = null!;

    protected CaptureLogSink Captured { get; private set; } = new();

    protected static string ResourceRoot => AppConst.AssetBundleRootPath;

    protected IReadOnlyList<string> Errors => Captured.Messages(LogType.Error);

    /// <summary>A new run of the app on the same install and data folders, as after a restart of the process.</summary>
    protected AppLauncher Start(string appVersion = AppVersion, PlatformId platform = PlatformId.Desktop)
    {
        World = ClientTestState.Reset();
        Captured = new CaptureLogSink();
        Log.AddSink(Captured);
        Device.Info = new PlatformInfo
        {
            Id = platform,
            AppVersion = appVersion,
            SystemLanguage = SystemLanguage.English,
            PersistentDataPath = DataFolder,
            DataPath = platform == PlatformId.Android ? Path.Combine(InstallFolder, "base.apk") : InstallFolder,
            ContentFolderName = "PackageContent",
        };
        // GM state on, so the info lines of the launcher stay visible to the assertions.
        SdkStandIn.Install(new DesktopSdkOptions { AdAnswerDelaySeconds = 0f, GmState = true });
        DeploymentSettings.UseEndpoint(Server.Url(""));
        Launcher = LauncherScene.Build();
        return Launcher;
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(Frame);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most fifteen seconds of real time.</summary>
    protected void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "timed out waiting for " + what);
            Thread.Sleep(1);
            Step();
        }
    }

    protected bool IsGameAttached => Launcher.SceneObject.Components.Any(static c => c.GetType().Name == "AppMain");

    protected void StepUntilGameRuns() => StepUntil(() => IsGameAttached, "AppMain");

    /// <summary>The events sent to the own analytics service in order: "init" with its description, the others with their "msg".</summary>
    protected static IReadOnlyList<string> Events() => SdkStandIn.Journal.Of(Own, "trackCustomEvent").Select(static call =>
    {
        string name = (string)call.Arguments[0]!;
        using JsonDocument data = JsonDocument.Parse((string)call.Arguments[1]!);
        string key = name == "init" ? "init_desc" : "msg";
        return name + " " + data.RootElement.GetProperty(key).GetString();
    }).ToArray();

    protected static string ExtractVersion => Preferences.GetString("extract_version", "<none>");

    /// <summary>Adds a line to the package's list (for a file missing from the package).</summary>
    protected void AppendToList(string line) =>
        File.AppendAllText(Path.Combine(ContentFolder, "files.txt"), line + "\r\n");

    /// <summary>Turns the install into an Android one: the content as "assets/" inside a zip package.</summary>
    protected void PackAsAndroid()
    {
        using ZipArchive zip = ZipFile.Open(Path.Combine(InstallFolder, "base.apk"), ZipArchiveMode.Create);
        foreach (string file in Directory.EnumerateFiles(ContentFolder, "*", SearchOption.AllDirectories))
            zip.CreateEntryFromFile(file, "assets/" + Path.GetRelativePath(ContentFolder, file).Replace('\\', '/'));
    }

    /// <summary>The built package, the fixture files beside it, and its list rewritten with CRLF line ends.</summary>
    private void WritePackage()
    {
        string built = Path.Combine(AppContext.BaseDirectory, "PackageContent");
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(ContentFolder, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var lines = File.ReadAllLines(Path.Combine(built, "files.txt")).ToList();
        foreach ((string path, byte[] bytes) in s_Extras)
        {
            string target = Path.Combine(ContentFolder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
            lines.Add($"{path}|{Convert.ToHexStringLower(MD5.HashData(bytes))}|{bytes.Length}");
        }
        lines.Add(TraversalEntry);
        File.WriteAllText(Path.Combine(ContentFolder, "files.txt"), string.Concat(lines.Select(static l => l + "\r\n")));
        File.WriteAllText(Path.Combine(InstallFolder, "outside.txt"), "outside");
    }

    /// <summary>The package list's paths, the traversal entry left out.</summary>
    protected IReadOnlyList<string> ListedPaths() =>
        File.ReadAllLines(Path.Combine(ContentFolder, "files.txt")).Select(static l => l.Split('|')[0]).Where(static p => !p.StartsWith("..", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Server.Dispose();
        Log.RemoveSink(Captured);
        Directory.Delete(m_Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
