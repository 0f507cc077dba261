using Brambleway.Engine.Audio;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Interop;
using Brambleway.Engine.Jobs;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Storage;

namespace Brambleway.Engine;

/// <summary>Puts every piece of the host's static state back to a fresh start. Tests only.</summary>
internal static class EngineTestState
{
    public static World Reset()
    {
        Log.ResetForTests();
        Device.ResetForTests();
        Preferences.ResetForTests();
        AssetBundle.ResetForTests();
        JavaRegistry.ResetForTests();
        JobScheduler.ResetForTests();
        RenderTexture.ResetForTests();
        RenderPlatform.ResetForTests();
        Input.Mouse.ResetForTests();
        Input.Keyboard.ResetForTests();
        Screen.ResetForTests();
        AudioDevice.ResetForTests();
        HotUpdate.HotUpdateRuntime.ResetForTests();
        // The test runner's own context stays current between frames, so that its awaits do not wait for
        // a frame nobody steps; the world's context is current during every World.Step.
        SynchronizationContext? runner = SynchronizationContext.Current is Threading.MainThreadSynchronizationContext ? null : SynchronizationContext.Current;
        World world = World.Create();
        SynchronizationContext.SetSynchronizationContext(runner);
        world.RethrowExceptions = false;
        return world;
    }
}
