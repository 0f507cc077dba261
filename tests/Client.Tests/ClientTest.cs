using Brambleway.DesktopSdk;
using Brambleway.Engine;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;

namespace Brambleway.Client.Tests;

/// <summary>
/// A fresh host, framework, bridges and kits, with the desktop SDK installed over a temporary data
/// folder (answers without delay) and the log captured. Answers arrive on the next <see cref="Step"/>.
/// </summary>
public abstract class ClientTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N"));

    private readonly DesktopSdkOptions m_SdkOptions;

    /// <param name="gmState">what the desktop SDK reports as the GM state (on keeps info lines visible once the GM switch runs)</param>
    protected ClientTest(bool gmState = false)
    {
        m_SdkOptions = new DesktopSdkOptions { AdAnswerDelaySeconds = 0f, GmState = gmState };
        World = ClientTestState.Reset();
        SdkStandIn.ResetForTests();
        Device.Info = new PlatformInfo { PersistentDataPath = m_Folder };
        SdkStandIn.Install(m_SdkOptions);
        Log.AddSink(Captured);
    }

    protected World World { get; private set; }

    protected CaptureLogSink Captured { get; } = new();

    protected static CallJournal Journal => SdkStandIn.Journal;

    protected IReadOnlyList<string> Errors => Captured.Messages(LogType.Error);

    protected IReadOnlyList<string> Warnings => Captured.Messages(LogType.Warning);

    protected IReadOnlyList<string> Infos => Captured.Messages(LogType.Log);

    /// <summary>The next calls of the method answer with this text.</summary>
    protected static void AnswerWith(string className, string method, string json) => SdkStandIn.Script(className, method, SdkOutcome.Raw(json));

    /// <summary>The arguments of every call of the method, in order.</summary>
    protected static IReadOnlyList<IReadOnlyList<object?>> Sent(string className, string method) =>
        Journal.Of(className, method).Select(c => c.Arguments).ToArray();

    /// <summary>The calls made so far of the given class, by method name.</summary>
    protected static IReadOnlyList<string> MethodsCalled(string className) =>
        Journal.Calls.Where(c => c.ClassName == className).Select(c => c.Method).ToArray();

    protected void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }

    /// <summary>
    /// A new run of the app on the same data folder, as after a restart of the process: fresh host and kits,
    /// the same platform facts, the desktop SDK installed again.
    /// </summary>
    protected void RestartWorld()
    {
        PlatformInfo info = Device.Info;
        Log.RemoveSink(Captured);
        World = ClientTestState.Reset();
        Device.Info = info;
        SdkStandIn.ResetForTests();
        SdkStandIn.Install(m_SdkOptions);
        Log.AddSink(Captured);
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(Captured);
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
