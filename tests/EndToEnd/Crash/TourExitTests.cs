using System.Diagnostics;

namespace Brambleway.EndToEnd.Crash;

/// <summary>The app's scripted walk run as a child in a hidden window: a walk that goes wrong must end with exit code 1.</summary>
public sealed class TourExitTests(ITestOutputHelper output) : AppRun
{
    [Fact]
    public void A_tour_whose_first_stop_never_comes_exits_with_1()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("not run here: no DISPLAY for the tour's window");
            return;
        }
        // A damaged game assembly: the launcher shows its failure and the menu never comes.
        File.WriteAllBytes(Path.Combine(ContentFolder, "dll/HotUpdate.dll.bytes"), [0x4D, 0x5A, 0, 0]);
        var app = new ChildApp(InstallFolder);

        using Process child = app.Start("--hidden", "--data-dir", DataFolder, "--endpoint", Server.Url(""), "--tour", Path.Combine(DataFolder, "tour"));

        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(90)), "the tour did not end");
        child.WaitForExit();
        Assert.True(child.ExitCode == 1, $"exit code {child.ExitCode}:\n{string.Join("\n", app.Output.Take(40))}");
        Assert.Contains(app.Output, static line => line.Contains("tour: a stop did not come", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tour_whose_screenshots_cannot_be_written_exits_with_1()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("not run here: no DISPLAY for the tour's window");
            return;
        }
        // A file where the tour's folder should be: every capture fails, the walk itself goes on.
        Directory.CreateDirectory(DataFolder);
        string notAFolder = Path.Combine(DataFolder, "tour");
        File.WriteAllText(notAFolder, "not a folder");
        var app = new ChildApp(InstallFolder);

        using Process child = app.Start("--hidden", "--data-dir", DataFolder, "--endpoint", Server.Url(""), "--tour", notAFolder);

        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(180)), "the tour did not end");
        child.WaitForExit();
        Assert.True(child.ExitCode == 1, $"exit code {child.ExitCode}:\n{string.Join("\n", app.Output.Take(40))}");
        Assert.Contains(app.Output, static line => line.Contains("tour: the screenshot", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Output, static line => line.Contains("tour: a stop did not come", StringComparison.Ordinal));
    }
}
