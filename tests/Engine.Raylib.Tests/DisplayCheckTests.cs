/*
 * Checks how the host decides whether a window can be opened, and what it says when it cannot.
 * DisplayCheck.FindProblem judges by environment variables, which the tests replace with a lookup
 * of their own, and X11Probe.FindProblem tries a named X display. Both answer null when nothing is
 * wrong and a message otherwise. DesktopHost.Run takes such a check as its last argument.
 */
namespace Brambleway.Engine.Raylib.Tests;

public class DisplayCheckTests
{
    /// <summary>
    /// Either variable is enough. An empty or blank value counts as unset.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(":99", "wayland-0", true)]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData("  ", null, false)]
    public void Linux_needs_an_X11_or_Wayland_display(string? display, string? wayland, bool canOpen)
    {
        string? problem = DisplayCheck.FindProblem(Environment(display, wayland), usesDisplayServer: true);

        if (canOpen)
            Assert.Null(problem);
        else
            Assert.Contains("--headless", problem);
    }

    [Fact]
    public void Systems_without_a_display_server_always_can_open_a_window()
    {
        Assert.Null(DisplayCheck.FindProblem(Environment(null, null), usesDisplayServer: false));
    }

    [Fact]
    public void A_window_run_without_a_display_stops_before_opening_anything()
    {
        var error = new StringWriter();

        // The check is replaced by one that reports no display, so the outcome is the same on a
        // machine that has one.
        int code = DesktopHost.Run(["--hidden", "--frames", "1"], TextWriter.Null, error, static () => DisplayCheck.NoDisplayMessage);

        Assert.Equal(ExitCodes.Usage, code);
        // A headless run cannot be played: the message must not offer it as a way to play.
        Assert.Contains("--headless runs without a window, for tests and scripts", error.ToString());
        Assert.DoesNotContain("to play without a window", error.ToString());
    }

    [Fact]
    public void A_display_that_names_no_running_server_is_refused_before_the_window_layer_sees_it()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the X11 probe runs on Linux only");

        string? problem = X11Probe.FindProblem(":4095");

        Assert.NotNull(problem);
        // The message may quote the display's name or speak of libX11; either counts as a refusal.
        Assert.True(problem.Contains("\":4095\"") || problem.Contains("libX11"), problem);
    }

    [Fact]
    public void The_display_the_tests_run_under_takes_a_connection()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the X11 probe runs on Linux only");
        string? display = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            Needs.Display();
        Assert.SkipWhen(string.IsNullOrEmpty(display), "no X display is set");

        Assert.Null(X11Probe.FindProblem(display));
    }

    /// <summary>
    /// Inside this class the name hides System.Environment, which is why the real variable is read
    /// with its full name.
    /// </summary>
    private static Func<string, string?> Environment(string? display, string? wayland) =>
        name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };
}
