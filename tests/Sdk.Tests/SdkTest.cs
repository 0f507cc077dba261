/*
 * Isolates tests that share static SDK, device and log state. xUnit constructs the class anew for
 * each test case, so this constructor resets that state before a derived constructor touches a
 * bridge, and Dispose detaches the log and removes the data folder afterwards.
 */
using Brambleway.DesktopSdk;
using Brambleway.Engine;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;

namespace OlvaneSDK.Tests;

/// <summary>
/// A fresh host with the SDK stand-in installed over a temporary data folder (answers without delay),
/// no bridge made yet, and the log captured.
/// </summary>
public abstract class SdkTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N"));

    protected SdkTest()
    {
        World = SdkTestState.Reset();
        SdkStandIn.ResetForTests();
        // The data path is set before Install runs, so the SDK already finds the temporary folder
        // there.
        Device.Info = new PlatformInfo { PersistentDataPath = m_Folder };
        SdkStandIn.Install(new DesktopSdkOptions { AdAnswerDelaySeconds = 0f });
        Log.AddSink(Captured);
    }

    protected World World { get; }

    protected CaptureLogSink Captured { get; } = new();

    protected CallJournal Journal => SdkStandIn.Journal;

    protected IReadOnlyList<string> Errors => Captured.Messages(LogType.Error);

    protected IReadOnlyList<string> Infos => Captured.Messages(LogType.Log);

    protected void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }

    public void Dispose()
    {
        Log.RemoveSink(Captured);
        // The constructor only names the folder, so a test that stored nothing may leave none, and
        // Directory.Delete throws on a missing folder.
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
