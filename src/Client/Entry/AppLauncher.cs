using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Brambleway.Engine.HotUpdate;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Storage;
using Brambleway.Engine.Web;
using Olvane;

/// <summary>
/// The start-up component of the first scene, and the only code that runs before the game's. It fixes the
/// culture, keeps the screen awake, picks the language, runs the start-up steps one after another and then
/// launches the game: it loads the game's assembly from the resource root and attaches its "AppMain" to
/// its own object. It also reports every distinct error of the run to analytics (see <see cref="HandleLog"/>).
/// Main thread only.
/// </summary>
public sealed partial class AppLauncher : Behaviour
{
    public const string HOT_UPDATE_ASSEMBLY_KEY = "HotUpdate";
    public const string HOT_UPDATE_ASSEMBLY_PATH = "dll/HotUpdate.dll.bytes";
    public const string ENTRY_TYPE_NAME = "AppMain";
    public const string AOT_FOLDER = "AOTDll/";
    public const string OK_TEXT_ID = "1009";
    public const string CANCEL_TEXT_ID = "1010";

    private const string ERROR_TAG = "AppLauncher Error : ";
    private const string REPAIR_NOTE = "; the next start repairs it";
    private static readonly string[] s_AotAssemblies = ["mscorlib.dll", "System.dll", "System.Core.dll"];

    /// <summary>The one launcher; set when the component is created and never cleared.</summary>
    public static AppLauncher? Instance;

    /// <summary>The launcher screen; set in the scene.</summary>
    public UILauncher? uiLauncher;

    /// <summary>The language table as JSON text: text id to (language tag to text); set in the scene.</summary>
    public string languageJson = string.Empty;

    private readonly Dictionary<string, int> m_ErrorCount = new(StringComparer.Ordinal);
    private Dictionary<string, Dictionary<string, string>> m_languageDic = new(StringComparer.Ordinal);
    private string m_languageTag = string.Empty;
    private StateMachine m_Machine = new();
    private List<IState> m_StepList = new();
    private bool m_IsLaunchFinish;
    private Dictionary<string, Assembly>? m_DynamicAssemblys;

    /// <summary>The assemblies loaded at the launch, the game's under "HotUpdate"; null before the launch.</summary>
    public IReadOnlyDictionary<string, Assembly>? DynamicAssemblys => m_DynamicAssemblys;

    /// <summary>The launcher screen; the steps cannot run without it.</summary>
    internal UILauncher Screen => uiLauncher ?? throw new InvalidOperationException("AppLauncher.uiLauncher is not set in the scene");

    internal string LanguageTag => m_languageTag;

    /// <summary>The steps not entered yet, in order.</summary>
    internal List<IState> StepList => m_StepList;

    internal bool IsLaunchFinish => m_IsLaunchFinish;

    internal IState? CurrentStep => m_Machine.GetCurrentState();

    /// <summary>The text of <paramref name="key"/> in the current language; "" when the table has none (no other language is tried).</summary>
    public string GetLanguageStr(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_languageDic.TryGetValue(key, out Dictionary<string, string>? texts) && texts.TryGetValue(m_languageTag, out string? text)
            ? text
            : string.Empty;
    }

    /// <summary>Enters the next step; with none left, launches the game. Called by a step when it has finished.</summary>
    public void DoNextStep()
    {
        if (m_StepList.Count == 0)
        {
            LaunchGame();
            return;
        }
        IState next = m_StepList[0];
        m_StepList.RemoveAt(0);
        m_Machine.ChangeState(next);
    }

    internal static void ResetForTests() => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        CultureInfo english = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentCulture = english;
        CultureInfo.DefaultThreadCurrentUICulture = english;
        CultureInfo.CurrentCulture = english;
        CultureInfo.CurrentUICulture = english;
        Device.ScreenMaySleep = false;
        InitLanguageTag();
        Screen.SetPopupButtonLabels(GetLanguageStr(OK_TEXT_ID), GetLanguageStr(CANCEL_TEXT_ID));
        ResourceManager.BundleUnreadable += OnResourceUnreadable;
        m_Machine = new StateMachine();
        m_StepList = [new GetAppDynamicInfoState(), new DecompressionState(DecompressionState.COPY_COUNT_BY_STEP), new HotUpdateState()];
        DoNextStep();
        Log.MessageReceived += HandleLog;
    }

    protected override void Update()
    {
        if (!m_IsLaunchFinish)
            m_Machine.Update();
    }

    private void InitLanguageTag()
    {
        m_languageDic = ReadLanguageTable(languageJson);
        string tag = Preferences.GetString(AppConst.APP_LANGUAGE_KEY, string.Empty);
        if (tag.Length == 0)
            tag = TagOf(Device.Info.SystemLanguage);
        m_languageTag = tag.ToLowerInvariant();
    }

    private static Dictionary<string, Dictionary<string, string>> ReadLanguageTable(string json)
    {
        try
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(json);
            if (table is not null && table.Values.All(static texts => texts is not null))
                return table;
            Log.Error(ERROR_TAG + "the language table is not an object of text objects; every text is empty");
        }
        catch (JsonException ex)
        {
            Log.Error(ERROR_TAG + "the language table cannot be read, every text is empty: " + ex.Message);
        }
        return new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
    }

    internal static string TagOf(SystemLanguage language) => language switch
    {
        SystemLanguage.Arabic => "ar",
        SystemLanguage.French => "fr",
        SystemLanguage.Japanese => "jp",
        SystemLanguage.Portuguese => "prt",
        SystemLanguage.Russian => "ru",
        SystemLanguage.Spanish => "es",
        SystemLanguage.Thai => "th",
        SystemLanguage.Turkish => "tr",
        SystemLanguage.ChineseSimplified => "zh",
        SystemLanguage.ChineseTraditional => "ft",
        _ => "en",
    };

    private void LaunchGame()
    {
        // A step that finishes twice must not start a second game.
        if (m_IsLaunchFinish)
            return;
        m_IsLaunchFinish = true;
        Screen.SceneObject.SetActive(false);
        m_DynamicAssemblys = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        StartRoutine(LoadMetadataForAOTAssemblies());

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(AppConst.AssetBundleRootPath + HOT_UPDATE_ASSEMBLY_PATH);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FailGameAssembly("cannot be loaded", ex.Message);
            return;
        }
        if (FindDamage(bytes) is { } damage)
        {
            FailGameAssembly("is damaged", damage);
            return;
        }
        Assembly assembly;
        try
        {
            assembly = HotUpdateRuntime.LoadAssembly(bytes);
        }
        catch (BadImageFormatException ex)
        {
            FailGameAssembly("cannot be loaded", ex.Message);
            return;
        }
        m_DynamicAssemblys[HOT_UPDATE_ASSEMBLY_KEY] = assembly;

        Type? entry;
        try
        {
            entry = HotUpdateRuntime.FindType(assembly, ENTRY_TYPE_NAME);
        }
        catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            ShowStartFailure($"{ENTRY_TYPE_NAME} in {HOT_UPDATE_ASSEMBLY_PATH} cannot be loaded", ex.Message);
            return;
        }
        if (entry is null || entry.IsAbstract || !typeof(Component).IsAssignableFrom(entry))
        {
            ShowStartFailure($"{HOT_UPDATE_ASSEMBLY_PATH} holds no component type {ENTRY_TYPE_NAME}");
            return;
        }
        try
        {
            HotUpdateRuntime.AttachComponent(SceneObject, entry);
        }
        catch (TargetInvocationException ex)
        {
            ShowStartFailure($"{ENTRY_TYPE_NAME} cannot be made", ex.InnerException?.Message ?? ex.Message);
        }
    }

    private void FailGameAssembly(string what, string detail) =>
        ShowStartFailure(HOT_UPDATE_ASSEMBLY_PATH + " " + what, detail, ForgetExtraction(HOT_UPDATE_ASSEMBLY_PATH));

    /// <summary>
    /// The game cannot start: the reason goes to the log, with the detail (which may name absolute paths),
    /// and back on the screen without it, so it wraps inside the screen; the frame loop goes on.
    /// </summary>
    /// <param name="repairs">whether the next start repairs the cause, which both lines then say</param>
    internal void ShowStartFailure(string reason, string? detail = null, bool repairs = false)
    {
        string repair = repairs ? REPAIR_NOTE : string.Empty;
        Log.Error(ERROR_TAG + reason + (detail is null ? string.Empty : " (" + detail + ")") + repair);
        UILauncher screen = Screen;
        screen.SceneObject.SetActive(true);
        screen.SetStepDescription(ERROR_TAG + reason + repair);
    }

    private IEnumerator LoadMetadataForAOTAssemblies()
    {
        foreach (string name in s_AotAssemblies)
        {
            string path = AppConst.AppContentPath + AOT_FOLDER + name;
            if (Device.Info.Id == PlatformId.Android)
            {
                WebRequest request = WebRequest.Get(path).Send();
                yield return request;
                if (request.Result == WebRequestResult.Success)
                    LoadMetadata(name, request.Bytes!);
                else
                    DebugTools.Error("LoadMetadataForAOTAssembly failed:" + name);
                request.Dispose();
            }
            else
            {
                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    DebugTools.Error("LoadMetadataForAOTAssembly failed:" + name);
                    continue;
                }
                LoadMetadata(name, bytes);
            }
        }
    }

    private static void LoadMetadata(string name, byte[] bytes)
    {
        MetadataLoadResult result = HotUpdateRuntime.LoadMetadataForAotAssembly(bytes, MetadataMode.SuperSet);
        DebugTools.Log(string.Format(CultureInfo.InvariantCulture, "LoadMetadataForAOTAssembly:{0}. ret:{1}", name, result));
    }
}
