/*
 * Checks how a start of the desktop program deals with a native raylib library that cannot be
 * loaded. NativeLibraryCheck returns null when there is nothing to report and a one-line text
 * otherwise, and DesktopHost.Run turns that text into a line on its error writer and a failure
 * exit code. The library and display checks reach Run as delegates, so the tests can play a broken
 * machine on one where raylib loads.
 */
using System.Runtime.InteropServices;

namespace Brambleway.Engine.Raylib.Tests;

public class NativeLibraryCheckTests
{
    [Fact]
    public void Raylib_loads_where_the_tests_run()
    {
        Assert.Null(NativeLibraryCheck.FindProblem());
    }

    [Theory]
    [InlineData("linux-arm64", "libraylib.so")]
    [InlineData("osx-arm64", "libraylib.dylib")]
    [InlineData("win-arm64", "raylib.dll")]
    public void A_platform_without_raylib_gets_one_line_naming_the_library_and_the_platform(string platform, string file)
    {
        string? problem = NativeLibraryCheck.FindProblem(static () => false, platform);

        Assert.NotNull(problem);
        Assert.Contains("raylib", problem);
        Assert.Contains(file, problem);
        Assert.Contains(platform, problem);
        Assert.Contains(RuntimeInformation.OSDescription.Trim(), problem);
        Assert.Contains("--headless", problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_window_run_where_raylib_cannot_load_ends_with_one_line_and_exit_code_1_before_any_world()
    {
        var error = new StringWriter();
        bool setUp = false;

        // The display check returns null, meaning no problem, so only the library check can end
        // this run. setUp turns true if Run gets as far as its setup callback.
        int code = DesktopHost.Run(["--hidden", "--frames", "1"], TextWriter.Null, error, static () => null, (_, _) => setUp = true,
            static () => NativeLibraryCheck.FindProblem(static () => false, "linux-arm64"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.False(setUp);
        // The newline that ends the message would leave an empty last entry, which is dropped so
        // that Single counts messages only.
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Brambleway: the native library raylib (libraylib.so) cannot be loaded on linux-arm64", lines[0]);
    }

    [Fact]
    public void The_library_is_checked_before_the_display()
    {
        var error = new StringWriter();

        // Both checks report a problem here. Only the library's text comes out, so it is asked
        // first and its failure ends the run.
        int code = DesktopHost.Run(["--frames", "1"], TextWriter.Null, error, static () => DisplayCheck.NoDisplayMessage, null, static () => "no raylib here");

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal("Brambleway: no raylib here", error.ToString().Trim());
    }

    [Fact]
    public void A_headless_run_needs_no_raylib()
    {
        // The display check reports a problem and the library check throws when called, so success
        // means that neither affects a headless run.
        int code = DesktopHost.Run(["--headless", "--frames", "1"], TextWriter.Null, TextWriter.Null, static () => "no display", null,
            static () => throw new InvalidOperationException("a headless run must not look for raylib"));

        Assert.Equal(ExitCodes.Success, code);
    }

    [Fact]
    public void A_library_missing_only_once_the_window_runs_is_told_in_one_line()
    {
        string line = NativeLibraryCheck.Describe(new DllNotFoundException("Unable to load shared library 'libGL.so.1' or one of its dependencies.\nmore"));

        Assert.StartsWith("a native library cannot be loaded on " + RuntimeInformation.RuntimeIdentifier, line);
        Assert.Contains("libGL.so.1", line);
        Assert.DoesNotContain('\n', line);
    }
}
