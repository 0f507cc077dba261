using System.Text.Json;
using Brambleway.Engine;
using Brambleway.Engine.Interop;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;

namespace Brambleway.DesktopSdk.Tests;

/// <summary>A fresh host over a temporary data folder; answers are caught by receivers named as the bridges.</summary>
public abstract class StandInTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected StandInTest()
    {
        // The reset comes first, so the device info and log sink are set on the fresh state.
        // Folder and Captured already exist, as property initializers run before this body.
        World = DesktopSdkTestState.Reset();
        Device.Info = new PlatformInfo { PersistentDataPath = Folder };
        Log.AddSink(Captured);
    }

    protected string Folder { get; } = Path.Combine(Path.GetTempPath(), "standin-tests-" + Guid.NewGuid().ToString("N"));

    protected string SdkFolder => Path.Combine(Folder, "sdk");

    protected World World { get; }

    protected CaptureLogSink Captured { get; } = new();

    protected sealed class Receiver : Component
    {
        public List<JsonElement> Answers { get; } = new();

        /// <summary>
        /// Found by method name when a message is sent to the object, so the name must stay. Clone
        /// detaches the element from its JsonDocument.
        /// </summary>
        public void OnMsgResponse(string text) => Answers.Add(JsonDocument.Parse(text).RootElement.Clone());
    }

    protected Receiver ReceiverFor(string objectName) => new SceneObject(objectName).AddComponent<Receiver>();

    protected static void Call(string className, string method, params object?[] args)
    {
        using var handle = new JavaClass(className);
        handle.CallStatic(method, args);
    }

    /// <summary>
    /// T is part of the method lookup, so asking for the wrong return type fails instead of
    /// converting.
    /// </summary>
    protected static T Ask<T>(string className, string method, params object?[] args)
    {
        using var handle = new JavaClass(className);
        return handle.CallStatic<T>(method, args);
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(Frame);
    }

    public void Dispose()
    {
        Log.RemoveSink(Captured);
        // Folder is only a path until something writes there, and deleting a missing directory
        // would throw.
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
