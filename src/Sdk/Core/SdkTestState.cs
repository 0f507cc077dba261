/*
 * Gives a test a fresh start by resetting the engine and then calling ResetForTests on the SDK
 * root and each listed bridge.
 */
using Brambleway.Engine;
using OlvaneSDK.Ad;
using OlvaneSDK.Game;

namespace OlvaneSDK;

/// <summary>Forgets every bridge singleton and resets the host. Tests only.</summary>
internal static class SdkTestState
{
    public static World Reset()
    {
        World world = EngineTestState.Reset();
        // Instances are static and would outlive a test, with their callbacks. A new bridge
        // singleton needs its own line here.
        OlvaneSDKCore.ResetForTests();
        JavaNativeCallBridge.ResetForTests();
        AdjustAnalyticsBridge.ResetForTests();
        FirebaseAnalyticsBridge.ResetForTests();
        OlvaneAnalyticsBridge.ResetForTests();
        OlvaneSDKCommonBridge.ResetForTests();
        OlvaneBannerAdBridge.ResetForTests();
        OlvaneInterstitialAdBridge.ResetForTests();
        OlvaneRewardedAdBridge.ResetForTests();
        OlvaneAccountBridge.ResetForTests();
        OlvanePurchaseBridge.ResetForTests();
        AghanimRechargeBridge.ResetForTests();
        OlvaneOperationFunctionBridge.ResetForTests();
        OlvaneRedeemCodeBridge.ResetForTests();
        return world;
    }
}
