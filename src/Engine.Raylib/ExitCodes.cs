namespace Brambleway.Engine.Raylib;

/// <summary>What the desktop player's process returns.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The window could not be opened (raylib's native library included) or the screenshot could not be written.</summary>
    public const int Failure = 1;

    /// <summary>Bad options, or a window was asked for where there is no display.</summary>
    public const int Usage = 2;
}
