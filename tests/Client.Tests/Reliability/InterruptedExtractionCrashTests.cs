using Brambleway.Client.Tests.Entry;
using Brambleway.Engine.Storage;

namespace Brambleway.Client.Tests.Reliability;

/// <summary>
/// An extraction cut short, as by a crash, after the frame in which a given share of the files was
/// copied: the next start of the same app version extracts again, whatever an earlier complete
/// extraction had noted, and every file arrives whole.
/// </summary>
public sealed class InterruptedExtractionCrashTests : LauncherTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_start_after_an_extraction_cut_short_extracts_again(int framesBeforeTheCrash)
    {
        Dictionary<string, byte[]> files = GameFiles(count: 100);
        WritePackage(files);
        StartLauncher();
        StepUntilLaunched();
        Assert.Equal(AppVersion, ExtractVersion);

        // The resource root is lost (cleared by the system, say) and the next start begins to extract again.
        Directory.Delete(ResourceRoot, recursive: true);
        Restart();
        StartLauncher();
        StepUntil(() => File.Exists(ResourceRoot + "files.txt"), "the extraction to begin");
        Step(framesBeforeTheCrash);
        Assert.False(Launcher.IsLaunchFinish);
        File.WriteAllBytes(ResourceRoot + "dll/HotUpdate.dll.bytes", [0x4D, 0x5A]);

        Restart();
        StartLauncher();
        StepUntilLaunched();

        foreach ((string path, byte[] bytes) in files)
            Assert.Equal(bytes, File.ReadAllBytes(ResourceRoot + path));
        Assert.Equal(AppVersion, Preferences.GetString("extract_version"));
    }
}
