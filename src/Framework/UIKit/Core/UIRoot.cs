using System.Numerics;
using Brambleway.Engine;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Olvane;

/// <summary>
/// The UI manager's hold on the UI object tree: "UIRoot" (kept across scene loads) with an event
/// system, "UICamera" and "StaticCanvas" holding the five layer objects. It places each panel on its
/// layer, stretched over it, and gives the panel's canvas the sorting order layer value + 10 × index,
/// the index being one more than the highest held in that layer. Main thread only.
/// </summary>
public class UIRoot
{
    private const string ERROR = "CUIRoot Error : ";
    private const string ROOT_NAME = "UIRoot";
    private const string CAMERA_NAME = "UICamera";
    private const string CANVAS_NAME = "StaticCanvas";
    private const string EVENT_SYSTEM_NAME = "EventSystem";

    private static readonly (EUILayer Layer, string Name)[] s_Layers =
    [
        (EUILayer.BackGroud, "BackGroudLayer"),
        (EUILayer.Normal, "NormalLayer"),
        (EUILayer.Popup, "PopupLayer"),
        (EUILayer.Guide, "GuideLayer"),
        (EUILayer.Top, "TopLayer"),
    ];

    private SceneObject m_Root = null!;
    private Camera m_UICamera = null!;
    private Canvas m_UICanvas = null!;
    private CanvasScaler? m_CanvasScaler;
    private GraphicRaycaster? m_GraphicRaycaster;
    private RectTransform m_BackGroundLayer = null!;
    private RectTransform m_NormalLayer = null!;
    private RectTransform m_PopupLayer = null!;
    private RectTransform m_GuideLayer = null!;
    private RectTransform m_TopLayer = null!;
    private Dictionary<int, Dictionary<string, int>> m_OpenUILayerInfo = new();

    /// <summary>
    /// Binds the tree the scene holds under the active object "UIRoot"; builds it when the scene has
    /// none. Parts missing from a tree the scene holds are reported and made.
    /// </summary>
    public UIRoot()
    {
        SceneObject? root = World.Current.Find(ROOT_NAME);
        if (root is null)
        {
            CreateUIRoot();
            return;
        }
        m_Root = root;
        m_Root.MarkPersistent();
        m_UICamera = Bind<Camera>(m_Root, CAMERA_NAME) ?? CreateCamera();
        m_UICanvas = Bind<Canvas>(m_Root, CANVAS_NAME) ?? CreateCanvas();
        m_BackGroundLayer = BindLayer(EUILayer.BackGroud);
        m_NormalLayer = BindLayer(EUILayer.Normal);
        m_PopupLayer = BindLayer(EUILayer.Popup);
        m_GuideLayer = BindLayer(EUILayer.Guide);
        m_TopLayer = BindLayer(EUILayer.Top);
        m_OpenUILayerInfo = new Dictionary<int, Dictionary<string, int>>();
    }

    /// <summary>
    /// Puts a panel's object on its layer, stretched over it at scale 1, and gives its canvas override
    /// sorting and the next sorting order of the layer. A panel without a rect transform or canvas at
    /// its root gets one, with an error line.
    /// </summary>
    public void SetUILayer(UIInfo uiInfo, SceneObject uiGo)
    {
        ArgumentNullException.ThrowIfNull(uiInfo);
        ArgumentNullException.ThrowIfNull(uiGo);
        uiGo.SetParent(LayerOf(uiInfo.layer).SceneObject, keepWorldPlacement: false);
        uiGo.LocalPosition = Vector3.Zero;
        uiGo.LocalScale = Vector3.One;
        RectTransform rect = Require<RectTransform>(uiGo);
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, 0f);
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0f, 0f);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        Canvas canvas = Require<Canvas>(uiGo);
        canvas.OverrideSorting = true;
        SetCanvasOrder(uiInfo.uiName, uiInfo.layer, canvas);
    }

    /// <summary>Frees the panel's sorting index in its layer; nothing when it holds none.</summary>
    public void HandleClosedUI(UIInfo uiInfo)
    {
        ArgumentNullException.ThrowIfNull(uiInfo);
        if (m_OpenUILayerInfo.TryGetValue((int)uiInfo.layer, out Dictionary<string, int>? indices))
            indices.Remove(uiInfo.uiName);
    }

    /// <summary>The number of objects under the layer's object (any other layer value counts "NormalLayer").</summary>
    public int GetLayerViewNum(EUILayer eUILayer) => LayerOf(eUILayer).SceneObject.Children.Count;

    /// <summary>The x component of the canvas's local scale.</summary>
    public float GetCanvasScale() => m_UICanvas.SceneObject.LocalScale.X;

    /// <summary>The screen width divided by 1080 in whole numbers: 1440 pixels give 1, below 1080 it is 0.</summary>
    public float GetScreenScale() => Screen.Width / 1080;

    internal Camera UICamera => m_UICamera;

    internal Canvas UICanvas => m_UICanvas;

    internal CanvasScaler? CanvasScaler => m_CanvasScaler;

    internal GraphicRaycaster? GraphicRaycaster => m_GraphicRaycaster;

    internal SceneObject Root => m_Root;

    /// <summary>The sorting index of each placed panel, by layer value, then name.</summary>
    internal IReadOnlyDictionary<int, Dictionary<string, int>> OpenUILayerInfo => m_OpenUILayerInfo;

    private void CreateUIRoot()
    {
        m_Root = new SceneObject(ROOT_NAME);
        m_Root.MarkPersistent();
        var eventSystem = new SceneObject(EVENT_SYSTEM_NAME);
        eventSystem.SetParent(m_Root, keepWorldPlacement: false);
        eventSystem.AddComponent<EventSystem>();
        eventSystem.AddComponent<StandaloneInputModule>();
        m_UICamera = CreateCamera();
        m_UICanvas = CreateCanvas();
        m_BackGroundLayer = CreateLayer(LayerName(EUILayer.BackGroud), m_UICanvas.SceneObject);
        m_NormalLayer = CreateLayer(LayerName(EUILayer.Normal), m_UICanvas.SceneObject);
        m_PopupLayer = CreateLayer(LayerName(EUILayer.Popup), m_UICanvas.SceneObject);
        m_GuideLayer = CreateLayer(LayerName(EUILayer.Guide), m_UICanvas.SceneObject);
        m_TopLayer = CreateLayer(LayerName(EUILayer.Top), m_UICanvas.SceneObject);
        m_OpenUILayerInfo = new Dictionary<int, Dictionary<string, int>>();
    }

    private Camera CreateCamera()
    {
        var obj = new SceneObject(CAMERA_NAME);
        obj.SetParent(m_Root, keepWorldPlacement: false);
        Camera camera = obj.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = 1 << RenderLayers.NameToLayer("UI");
        return camera;
    }

    private Canvas CreateCanvas()
    {
        var obj = new SceneObject(CANVAS_NAME);
        obj.SetParent(m_Root, keepWorldPlacement: false);
        obj.Layer = RenderLayers.NameToLayer("UI");
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = m_UICamera;
        canvas.VertexColorAlwaysGammaSpace = true;
        m_CanvasScaler = obj.AddComponent<CanvasScaler>();
        m_CanvasScaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        m_CanvasScaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        m_GraphicRaycaster = obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    private static RectTransform CreateLayer(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPlacement: false);
        obj.Layer = RenderLayers.NameToLayer("UI");
        RectTransform rect = obj.AddComponent<RectTransform>();
        obj.LocalScale = Vector3.One;
        obj.LocalPosition = Vector3.Zero;
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, 0f);
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0f, 0f);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // -1 asks for the last place among the siblings.
        obj.SiblingIndex = parent.Children.Count - 1;
        return rect;
    }

    private void SetCanvasOrder(string uiName, EUILayer layer, Canvas canvas)
    {
        if (!m_OpenUILayerInfo.TryGetValue((int)layer, out Dictionary<string, int>? indices))
        {
            indices = new Dictionary<string, int>();
            m_OpenUILayerInfo.Add((int)layer, indices);
        }
        // A name placed again gives up its old index first, so it never holds two.
        indices.Remove(uiName);
        int index = 1 + (indices.Count == 0 ? 0 : indices.Values.Max());
        indices.Add(uiName, index);
        canvas.SortingOrder = (int)layer + index * 10;
    }

    private RectTransform LayerOf(EUILayer layer) => layer switch
    {
        EUILayer.BackGroud => m_BackGroundLayer,
        EUILayer.Popup => m_PopupLayer,
        EUILayer.Guide => m_GuideLayer,
        EUILayer.Top => m_TopLayer,
        _ => m_NormalLayer,
    };

    private static string LayerName(EUILayer layer) => s_Layers.First(l => l.Layer == layer).Name;

    private static T? Bind<T>(SceneObject parent, string childName)
        where T : Component
    {
        T? component = parent.FindChild(childName)?.GetComponent<T>();
        if (component is null)
            DebugTools.Error(ERROR + parent.Name + "/" + childName + " with its " + typeof(T).Name + " is missing; a new one is made");
        return component;
    }

    private RectTransform BindLayer(EUILayer layer)
    {
        string name = LayerName(layer);
        return Bind<RectTransform>(m_UICanvas.SceneObject, name) ?? CreateLayer(name, m_UICanvas.SceneObject);
    }

    private static T Require<T>(SceneObject panel)
        where T : Component, new()
    {
        if (panel.GetComponent<T>() is { } component)
            return component;
        DebugTools.Error(ERROR + "panel " + panel.Name + " has no " + typeof(T).Name + " at its root; one is added");
        return panel.AddComponent<T>();
    }
}
