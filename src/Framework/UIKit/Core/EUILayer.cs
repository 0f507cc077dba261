namespace Olvane;

/// <summary>The UI layers; each value is its layer's base sorting order.</summary>
public enum EUILayer
{
    BackGroud = 0,
    Normal = 200,
    Popup = 400,
    Guide = 600,
    Top = 800,
}
