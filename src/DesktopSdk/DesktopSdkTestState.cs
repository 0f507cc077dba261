using Brambleway.Engine;

namespace Brambleway.DesktopSdk;

/// <summary>Uninstalls the desktop SDK and resets the host. Tests only.</summary>
internal static class DesktopSdkTestState
{
    public static World Reset()
    {
        World world = EngineTestState.Reset();
        SdkStandIn.ResetForTests();
        return world;
    }
}
