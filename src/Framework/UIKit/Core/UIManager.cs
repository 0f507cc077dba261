using Brambleway.Engine.Bundles;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;

namespace Olvane;

/// <summary>
/// Opens and closes the game's panels by name. A panel's object is loaded from the bundle "ui_" +
/// its resource name in lower case, synchronously or through the resource manager's asynchronous
/// loads, cloned, placed on its layer by the <see cref="UIRoot"/> and started. A name counts as taken
/// from <see cref="OpenUI"/> on, while it loads too, until <see cref="CloseUI"/>. Call
/// <see cref="Init"/> before opening any panel. Main thread only.
/// </summary>
public sealed class UIManager : ManagerSingleton
{
    private const string ERROR = "CUIMgr Error : ";
    private const string NOT_INIT = ERROR + "not init";
    private const string UI_INFO_KEY = "uiInfo";
    private const string EXTRA_ARGS_KEY = "extraArgs";

    private static UIManager? s_Instance;

    private readonly List<IUIPanel> m_OpeningUIList = new();
    private readonly Dictionary<string, IUIPanel> m_OpeningUILookup = new();

    /// <summary>Per name, the extra information of its latest asynchronous open not yet completed: the panel starts with its data.</summary>
    private readonly Dictionary<string, Dictionary<string, object>> m_LatestAsyncOpen = new();
    private UIRoot? m_UIRoot;

    /// <summary>The manager on "ManagerRoot/UIManager", made on first access and again after its object was destroyed.</summary>
    public static UIManager Instance
    {
        get
        {
            if (Component.IsMissing(s_Instance))
                s_Instance = CreateNode<UIManager>("UIManager");
            return s_Instance!;
        }
    }

    /// <summary>Binds the UI tree of the scene, or builds it when the scene has none.</summary>
    public void Init() => m_UIRoot = new UIRoot();

    /// <summary>
    /// Opens a panel: at once when <paramref name="isAsync"/> is false, else once its bundle is in.
    /// <paramref name="data"/> goes to the panel's <see cref="IUIPanel.OnStart"/>. A name that is open or
    /// loading is refused with "UI({0})已经被打开".
    /// </summary>
    public void OpenUI(UIInfo uiInfo, bool isAsync = false, Dictionary<string, object>? data = null)
    {
        ArgumentNullException.ThrowIfNull(uiInfo);
        if (GetUI(uiInfo.uiName) is not null)
        {
            DebugTools.Error(string.Format("UI({0})已经被打开", uiInfo.uiName));
            return;
        }
        if (uiInfo.script is null)
        {
            DebugTools.Error(ERROR + "UI(" + uiInfo.uiName + ") has no script to start");
            return;
        }
        if (m_UIRoot is null)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        m_OpeningUILookup.TryAdd(uiInfo.uiName, uiInfo.script);
        LoadUI(uiInfo, isAsync, data);
    }

    /// <summary>Frees the panel's sorting index, calls its <see cref="IUIPanel.Close"/> and forgets it; "UI({0})已经被关闭" when the name is not registered.</summary>
    public void CloseUI(string uiName)
    {
        IUIPanel? panel = GetUI(uiName);
        if (panel is null)
        {
            DebugTools.Error(string.Format("UI({0})已经被关闭", uiName));
            return;
        }
        if (panel.GetUIInfo() is { } info)
            m_UIRoot?.HandleClosedUI(info);
        panel.Close();
        m_OpeningUIList.Remove(panel);
        m_OpeningUILookup.Remove(uiName);
    }

    /// <summary>The panel registered under the name, open or still loading; else null.</summary>
    public IUIPanel? GetUI(string uiName) => uiName is not null && m_OpeningUILookup.TryGetValue(uiName, out IUIPanel? panel) ? panel : null;

    /// <summary>Closes every open panel whose info is not <see cref="UIInfo.ignoreMgr"/>, oldest first; loading panels stay.</summary>
    public void Clear()
    {
        foreach (IUIPanel panel in m_OpeningUIList.ToArray())
        {
            if (panel.GetUIInfo() is { ignoreMgr: false } info)
                CloseUI(info.uiName);
        }
    }

    /// <summary>The name of the newest open panel whose info is present and not <see cref="UIInfo.ignoreMgr"/>; null when there is none.</summary>
    public string? GetTopUIName()
    {
        for (int i = m_OpeningUIList.Count - 1; i >= 0; i--)
        {
            if (m_OpeningUIList[i].GetUIInfo() is { ignoreMgr: false } info)
                return info.uiName;
        }
        return null;
    }

    /// <summary>Shows or hides the object of a registered panel; nothing for an unknown name or a panel without an object yet.</summary>
    public void SetShowOrHideUI(string uiName, bool isShow = true)
    {
        if (GetUI(uiName)?.uiObject is { } obj && !SceneObject.IsMissing(obj))
            obj.SetActive(isShow);
    }

    /// <summary>The number of objects under the layer's object; 0, with an error line, before <see cref="Init"/>.</summary>
    public int GetLayerViewNum(EUILayer eUILayer) => RootOrReport()?.GetLayerViewNum(eUILayer) ?? 0;

    /// <summary>The x component of the UI canvas's local scale; 0, with an error line, before <see cref="Init"/>.</summary>
    public float GetCanvasScale() => RootOrReport()?.GetCanvasScale() ?? 0f;

    /// <summary>The screen width divided by 1080 in whole numbers: 1440 pixels give 1, below 1080 it is 0.</summary>
    public float GetScreenScale() => Screen.Width / 1080;

    /// <summary>
    /// Completes an asynchronous open. The panel starts with the data of its latest asynchronous open,
    /// so one closed while loading and opened again starts with the later open's data. A panel opened
    /// meanwhile by another load of the same name is left as it is: no second clone is made and this
    /// load's bundle reference is given back. A missing bundle, panel object or <see cref="UIInfo"/> is
    /// reported, the reference given back and the name freed, so the panel can be opened again.
    /// </summary>
    public void LoadCompleted(string resName, AssetBundle? ab, Dictionary<string, object>? otherInfo)
    {
        UIInfo? uiInfo = otherInfo?.GetValueOrDefault(UI_INFO_KEY) as UIInfo;
        if (uiInfo?.script is null)
        {
            DebugTools.Error(ERROR + "UI(" + resName + ") finished loading without its UIInfo");
            ResourceManager.Instance.UnloadAssetBundle(ab?.Name ?? AppConst.RES_UI_PREFIX + resName.ToLowerInvariant());
            return;
        }
        if (IsOpen(uiInfo.uiName))
        {
            ResourceManager.Instance.UnloadAssetBundle(BundleName(uiInfo));
            return;
        }
        if (m_LatestAsyncOpen.Remove(uiInfo.uiName, out Dictionary<string, object>? latest))
            otherInfo = latest;
        SceneObject? template = ab is null || AssetBundle.IsMissing(ab) ? null : ab.LoadAsset<SceneObject>(resName);
        if (template is null)
        {
            Refuse(uiInfo, ab is null ? "its bundle could not be loaded" : $"bundle {ab.Name} has no panel object {resName}");
            return;
        }
        SceneObject go = template.Clone();
        m_UIRoot!.SetUILayer(uiInfo, go);
        var args = otherInfo!.GetValueOrDefault(EXTRA_ARGS_KEY) as Dictionary<string, object>;
        InitUI(uiInfo, args, go);
    }

    internal static void ResetForTests() => s_Instance = null;

    internal UIRoot? UIRootForTests => m_UIRoot;

    internal IReadOnlyList<IUIPanel> OpeningUIList => m_OpeningUIList;

    private UIRoot? RootOrReport()
    {
        if (m_UIRoot is null)
            DebugTools.Error(NOT_INIT);
        return m_UIRoot;
    }

    private void LoadUI(UIInfo uiInfo, bool isAsync, Dictionary<string, object>? args)
    {
        string abName = BundleName(uiInfo);
        if (isAsync)
        {
            var loadInfo = new LoadInfo
            {
                assetType = EAssetType.UI,
                resName = uiInfo.resName,
                assetBundleName = abName,
                loadCompleted = LoadCompleted,
                otherInfo = new Dictionary<string, object> { [UI_INFO_KEY] = uiInfo, [EXTRA_ARGS_KEY] = args! },
            };
            m_LatestAsyncOpen[uiInfo.uiName] = loadInfo.otherInfo;
            ResourceManager.Instance.LoadResAsync(loadInfo);
            return;
        }
        SceneObject? template = ResourceManager.Instance.LoadResSync<SceneObject>(abName, uiInfo.resName);
        if (template is null)
        {
            Refuse(uiInfo, $"bundle {abName} gave no panel object {uiInfo.resName}");
            return;
        }
        SceneObject go = template.Clone();
        m_UIRoot!.SetUILayer(uiInfo, go);
        InitUI(uiInfo, args, go);
    }

    private void InitUI(UIInfo uiInfo, Dictionary<string, object>? otherInfo, SceneObject go)
    {
        IUIPanel script = uiInfo.script!;
        script.uiObject = go;
        go.Name = uiInfo.uiName;
        script.uiState = EUIState.Open;
        script.uiName = uiInfo.uiName;
        m_OpeningUIList.Add(script);
        m_OpeningUILookup.TryAdd(uiInfo.uiName, script);
        script.OnStart(otherInfo);
    }

    private static string BundleName(UIInfo uiInfo) => AppConst.RES_UI_PREFIX + uiInfo.resName.ToLowerInvariant();

    /// <summary>Whether a panel of this name finished opening and is still open.</summary>
    private bool IsOpen(string uiName)
    {
        foreach (IUIPanel panel in m_OpeningUIList)
        {
            if (panel.uiName == uiName)
                return true;
        }
        return false;
    }

    /// <summary>Reports a panel that cannot be opened, gives back the reference its load took and frees its name, if it still holds that panel.</summary>
    private void Refuse(UIInfo uiInfo, string reason)
    {
        DebugTools.Error(ERROR + "UI(" + uiInfo.uiName + ") cannot be opened: " + reason);
        ResourceManager.Instance.UnloadAssetBundle(BundleName(uiInfo));
        if (m_OpeningUILookup.TryGetValue(uiInfo.uiName, out IUIPanel? registered) && ReferenceEquals(registered, uiInfo.script))
            m_OpeningUILookup.Remove(uiInfo.uiName);
    }
}
