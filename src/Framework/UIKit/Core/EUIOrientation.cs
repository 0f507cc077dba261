namespace Olvane;

/// <summary>Carried for the game code; the UI manager does not use it.</summary>
public enum EUIOrientation
{
    Portrait = 1,
    LandScape = 2,
}
