namespace Olvane;

/// <summary>The state a panel reports; the UI manager sets only <see cref="Open"/>.</summary>
public enum EUIState
{
    Close = 0,
    Loading = 1,
    Open = 2,
}
