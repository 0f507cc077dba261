namespace Brambleway.Engine.Platform;

/// <summary>The kind of player the game runs in. The host is a desktop; the others exist so their branches can run in tests.</summary>
public enum PlatformId
{
    Desktop,
    Android,
    IPhone,
}
