using Brambleway.Engine;
using Brambleway.Engine.Logging;

namespace Brambleway.PackBuilder.Tests;

/// <summary>Base of PackBuilder tests: a fresh host (bundles load back into it) and a scratch folder.</summary>
public abstract class PackTest : IDisposable
{
    protected PackTest()
    {
        World = EngineTestState.Reset();
        Log.AddSink(Captured);
        Scratch = Directory.CreateTempSubdirectory("packbuilder-").FullName;
    }

    protected World World { get; }

    protected CaptureLogSink Captured { get; } = new();

    protected string Scratch { get; }

    /// <summary>The fixture content folder of these tests, copied beside them.</summary>
    protected static string FixtureContent => Path.Combine(AppContext.BaseDirectory, "Fixture");

    /// <summary>Writes files (relative path → text or bytes) into a new content folder under the scratch folder.</summary>
    protected string Content(params (string Path, object Data)[] files)
    {
        string folder = Path.Combine(Scratch, "content-" + Guid.NewGuid().ToString("N")[..8]);
        foreach ((string path, object data) in files)
        {
            string full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (data is byte[] bytes)
                File.WriteAllBytes(full, bytes);
            else
                File.WriteAllText(full, (string)data);
        }
        return folder;
    }

    public void Dispose()
    {
        Log.RemoveSink(Captured);
        Directory.Delete(Scratch, recursive: true);
        GC.SuppressFinalize(this);
    }
}
