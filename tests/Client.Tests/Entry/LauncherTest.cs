using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Storage;
using Brambleway.Engine.Tests.Web;
using Olvane;
using OlvaneSDK;
using Answer = Brambleway.Engine.Tests.Web.LoopbackHttpServer.Answer;

namespace Brambleway.Client.Tests.Entry;

/// <summary>
/// A launcher over a temporary install: a package content folder (or an Android package) written by the
/// test, the persistent data folder of <see cref="ClientTest"/>, and a dynamic-parameter service on
/// 127.0.0.1 whose answer each test picks. Frames are stepped with a fixed 1/60 s.
/// </summary>
public abstract class LauncherTest : ClientTest
{
    protected const string AppVersion = "1.0.0";
    protected const string Own = OlvaneAnalyticsBridge.JAVA_CLASS_PATH;
    protected const string DynamicPath = "/Relaypost/server/getUrl4codeAndType";

    private readonly Dictionary<string, Answer> m_Files = new(StringComparer.Ordinal);

    protected LauncherTest()
        : base(gmState: true)
    {
        DataFolder = Device.Info.PersistentDataPath;
        InstallFolder = Path.Combine(DataFolder, "install");
        ContentFolder = Path.Combine(InstallFolder, "PackageContent");
        Directory.CreateDirectory(ContentFolder);
        Device.Info = Device.Info with
        {
            DataPath = InstallFolder,
            ContentFolderName = "PackageContent",
            AppVersion = AppVersion,
            SystemLanguage = SystemLanguage.English,
        };
        GameProbe.Awakenings.Clear();
        Server = new LoopbackHttpServer(Route);
        DeploymentSettings.UseEndpoint(Server.Url(""));
    }

    protected string DataFolder { get; }

    protected string InstallFolder { get; }

    protected string ContentFolder { get; }

    protected LoopbackHttpServer Server { get; }

    protected static string ResourceRoot => AppConst.AssetBundleRootPath;

    /// <summary>The dynamic-parameter service's answer; by default one without parameters.</summary>
    protected Func<Answer> DynamicAnswer { get; set; } = static () => Answer.Text("""{"code":500,"data":""}""");

    protected AppLauncher Launcher { get; set; } = null!;

    protected UILauncher Screen => Launcher.uiLauncher!;

    /// <summary>A file the update server answers under <paramref name="path"/>.</summary>
    protected void Serve(string path, Answer answer) => m_Files[path] = answer;

    protected static string Line(string path, byte[] bytes) => $"{path}|{Convert.ToHexStringLower(MD5.HashData(bytes))}|{bytes.Length}";

    /// <summary>
    /// Writes the package content: the files, "files.txt" listing them (then <paramref name="extraLines"/>)
    /// with the given line end, and "version.txt".
    /// </summary>
    protected void WritePackage(IReadOnlyDictionary<string, byte[]> files, string version = "1.0.0", string lineEnd = "\n", params string[] extraLines)
    {
        var lines = new List<string>();
        foreach ((string path, byte[] bytes) in files)
        {
            string full = Path.Combine(ContentFolder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            lines.Add(Line(path, bytes));
        }
        lines.AddRange(extraLines);
        File.WriteAllText(Path.Combine(ContentFolder, "files.txt"), string.Concat(lines.Select(l => l + lineEnd)));
        File.WriteAllText(Path.Combine(ContentFolder, "version.txt"), version);
    }

    public static readonly string[] AotAssemblies = ["mscorlib.dll", "System.dll", "System.Core.dll"];

    /// <summary>
    /// A package with the test game's assembly, the runtime's three metadata files and <paramref name="count"/>
    /// further files in nested folders: four files and the further ones.
    /// </summary>
    protected static Dictionary<string, byte[]> GameFiles(int count = 0, bool withAppMain = true)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["dll/HotUpdate.dll.bytes"] = GameAssembly.Build(withAppMain) };
        foreach (string name in AotAssemblies)
            files["AOTDll/" + name] = File.ReadAllBytes(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), name));
        for (int i = 0; i < count; i++)
            files[$"res/part{i % 3}/file{i}.bytes"] = Encoding.UTF8.GetBytes("file " + i);
        return files;
    }

    /// <summary>Turns the content folder into an Android package: a zip with the content under "assets/".</summary>
    protected void PackAsAndroid()
    {
        string package = Path.Combine(InstallFolder, "base.apk");
        using (ZipArchive zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            foreach (string file in Directory.EnumerateFiles(ContentFolder, "*", SearchOption.AllDirectories))
                zip.CreateEntryFromFile(file, "assets/" + Path.GetRelativePath(ContentFolder, file).Replace('\\', '/'));
        }
        Directory.Delete(ContentFolder, recursive: true);
        Device.Info = Device.Info with { Id = PlatformId.Android, DataPath = package };
    }

    /// <summary>A restart of the app on the same install and data folders.</summary>
    protected void Restart()
    {
        RestartWorld();
        DeploymentSettings.UseEndpoint(Server.Url(""));
    }

    protected AppLauncher StartLauncher()
    {
        Launcher = LauncherScene.Build();
        return Launcher;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most ten seconds of real time.</summary>
    protected void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for " + what);
            Thread.Sleep(1);
            Step();
        }
    }

    protected void StepUntilLaunched() => StepUntil(() => Launcher.IsLaunchFinish, "the launch");

    /// <summary>The events sent to the own analytics service, as "name desc" for "init" and "name msg" for the others.</summary>
    protected IReadOnlyList<string> Events() => Sent(Own, "trackCustomEvent").Select(static call =>
    {
        string name = (string)call[0]!;
        using JsonDocument data = JsonDocument.Parse((string)call[1]!);
        string key = name == "init" ? "init_desc" : "msg";
        return name + " " + data.RootElement.GetProperty(key).GetString();
    }).ToArray();

    protected static string ExtractVersion => Preferences.GetString(DecompressionState.EXTRACT_VERSION_KEY, "<none>");

    private Answer Route(string path)
    {
        if (path.StartsWith(DynamicPath, StringComparison.Ordinal))
            return DynamicAnswer();
        return m_Files.TryGetValue(path, out Answer? answer) ? answer : new Answer(404, "not found"u8.ToArray(), Reason: "Not Found");
    }

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }
}
