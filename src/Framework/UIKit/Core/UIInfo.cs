namespace Olvane;

/// <summary>Describes a panel to the UI manager; filled by the game code.</summary>
public class UIInfo
{
    /// <summary>The panel's key in the manager and the name given to its object.</summary>
    public string uiName;

    public IUIPanel? script;

    /// <summary>The script's name, for the game code.</summary>
    public string scriptName;

    /// <summary>Name of the panel object inside its bundle; the bundle is "ui_" and this name in lower case.</summary>
    public string resName;

    public EUILayer layer;

    /// <summary>True: <see cref="UIManager.Clear"/> leaves the panel open and <see cref="UIManager.GetTopUIName"/> passes over it.</summary>
    public bool ignoreMgr;

    /// <summary>For the game code.</summary>
    public bool dynamicAdaptation;

    public UIInfo(string uiName, IUIPanel? script, string resName, EUILayer layer, bool ignoreMgr = false, bool dynamicAdaptation = false)
    {
        this.uiName = uiName;
        this.script = script;
        scriptName = string.Empty;
        this.resName = resName;
        this.layer = layer;
        this.ignoreMgr = ignoreMgr;
        this.dynamicAdaptation = dynamicAdaptation;
    }

    /// <summary>Leaves <see cref="script"/> empty: the game code sets it before opening the panel.</summary>
    public UIInfo(string uiName, string scriptName, string resName, EUILayer layer, bool ignoreMgr = false, bool dynamicAdaptation = false)
    {
        this.uiName = uiName;
        script = null;
        this.scriptName = scriptName;
        this.resName = resName;
        this.layer = layer;
        this.ignoreMgr = ignoreMgr;
        this.dynamicAdaptation = dynamicAdaptation;
    }
}
