/*
 * Pins down the command line of the host: which arguments HostOptions.Parse accepts, what it turns
 * them into, and the message for each kind of bad input. The two theories call the parser
 * directly, one comparing whole option objects and the other the text of the HostOptionsException.
 * The last two tests go through DesktopHost.Run to see how a parse result becomes an exit code and
 * which of the two writers receives the text.
 */
namespace Brambleway.Engine.Raylib.Tests;

public class HostOptionsTests
{
    public static TheoryData<string[], HostOptions> Accepted => new()
    {
        { [], new HostOptions() },
        { ["--frames", "120"], new HostOptions { Frames = 120 } },
        { ["--frames", "1", "--hidden"], new HostOptions { Frames = 1, Hidden = true } },
        { ["--headless", "--frames", "2147483647"], new HostOptions { Headless = true, Frames = int.MaxValue } },
        { ["--hidden", "--headless"], new HostOptions { Hidden = true, Headless = true } },
        { ["--screenshot", "out/shot.png"], new HostOptions { ScreenshotPath = Path.GetFullPath("out/shot.png") } },
        { ["--screenshot", "-dash.png"], new HostOptions { ScreenshotPath = Path.GetFullPath("-dash.png") } },
        { ["--data-dir", "data/"], new HostOptions { DataDirectory = Path.GetFullPath("data") } },
        { ["--help"], new HostOptions { ShowHelp = true } },
        { ["--gm", "--headless"], new HostOptions { GmState = true, Headless = true } },
        { ["--endpoint", "http://127.0.0.1:8080"], new HostOptions { Endpoint = "http://127.0.0.1:8080" } },
        { ["--endpoint", "HTTPS://Relay.Example.com/"], new HostOptions { Endpoint = "https://relay.example.com" } },
        { ["--endpoint", "https://[::1]:8443"], new HostOptions { Endpoint = "https://[::1]:8443" } },
        { ["--endpoint", "http://localhost:8080"], new HostOptions { Endpoint = "http://localhost:8080" } },
        { ["--endpoint", "http://[::1]:8080"], new HostOptions { Endpoint = "http://[::1]:8080" } },
        { ["--app-version", "1.2.0"], new HostOptions { AppVersion = "1.2.0" } },
        { ["--app-version", "2"], new HostOptions { AppVersion = "2" } },
        { ["--tour", "shots/", "--hidden"], new HostOptions { TourDirectory = Path.GetFullPath("shots"), Hidden = true } },
        { ["--window-size", "1200x600"], new HostOptions { WindowSize = new(1200, 600) } },
        { ["--window-size", "1x16384"], new HostOptions { WindowSize = new(1, 16384) } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Parses_the_options_it_knows(string[] args, HostOptions expected)
    {
        // The comparison rests on HostOptions being equal by value; a new property that takes no
        // part in its equality would go unchecked here.
        Assert.Equal(expected, HostOptions.Parse(args));
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--hidden" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number from 1 to 2147483647, not \"0\"")]
    [InlineData(new[] { "--frames", "-3" }, "not \"-3\"")]
    [InlineData(new[] { "--frames", "1.5" }, "not \"1.5\"")]
    [InlineData(new[] { "--frames", " 7" }, "not \" 7\"")]
    [InlineData(new[] { "--frames", "99999999999" }, "not \"99999999999\"")]
    [InlineData(new[] { "--frames", "2", "--frames", "3" }, "--frames is given more than once")]
    [InlineData(new[] { "--window-size", "1200" }, "--window-size needs a width and a height from 1 to 16384 joined by \"x\", such as 1200x600, not \"1200\"")]
    [InlineData(new[] { "--window-size", "0x600" }, "not \"0x600\"")]
    [InlineData(new[] { "--window-size", "1200x16385" }, "not \"1200x16385\"")]
    [InlineData(new[] { "--window-size", "-5x600" }, "not \"-5x600\"")]
    [InlineData(new[] { "--window-size", "12x6x1" }, "not \"12x6x1\"")]
    [InlineData(new[] { "--headless", "--window-size", "1200x600" }, "--window-size cannot be used with --headless: there is no window")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--screenshot", "shots/" }, "--screenshot needs a file name, not the folder \"shots/\"")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot cannot be used with --headless")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--tour" }, "--tour needs a value")]
    [InlineData(new[] { "--headless", "--tour", "shots" }, "--tour cannot be used with --headless")]
    [InlineData(new[] { "--endpoint" }, "--endpoint needs a value")]
    [InlineData(new[] { "--endpoint", "relay.example.com" }, "--endpoint needs an https address (http only on this machine)")]
    [InlineData(new[] { "--endpoint", "http://relay.example.com" }, "not \"http://relay.example.com\"")]
    [InlineData(new[] { "--endpoint", "http://10.0.0.7:8080" }, "not \"http://10.0.0.7:8080\"")]
    [InlineData(new[] { "--endpoint", "ftp://relay.example.com" }, "not \"ftp://relay.example.com\"")]
    [InlineData(new[] { "--endpoint", "https://relay.example.com/other/path" }, "not \"https://relay.example.com/other/path\"")]
    [InlineData(new[] { "--endpoint", "https://relay.example.com/?code=x" }, "not \"https://relay.example.com/?code=x\"")]
    [InlineData(new[] { "--endpoint", "https://user:pw@relay.example.com" }, "--endpoint needs an https address")]
    [InlineData(new[] { "--app-version", "1.x" }, "--app-version needs whole numbers joined by \".\", such as 1.2.0, not \"1.x\"")]
    [InlineData(new[] { "--app-version", "1..2" }, "not \"1..2\"")]
    [InlineData(new[] { "--app-version", " 1.2" }, "not \" 1.2\"")]
    [InlineData(new[] { "--frames=5" }, "unknown option \"--frames=5\"")]
    [InlineData(new[] { "--fullscreen" }, "unknown option \"--fullscreen\"")]
    [InlineData(new[] { "-h" }, "unexpected argument \"-h\"")]
    [InlineData(new[] { "120" }, "unexpected argument \"120\"")]
    public void Refuses_bad_input_with_a_clear_message(string[] args, string expected)
    {
        // Assert.Throws wants exactly this exception type, so a FormatException or
        // OverflowException escaping from the number parsing would fail the row.
        var error = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Bad_options_exit_with_the_usage_code_and_text()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The display check reports no problem, so the bad value is the only thing that can stop
        // the run.
        int code = DesktopHost.Run(["--frames", "soon"], output, error, static () => null);

        Assert.Equal(ExitCodes.Usage, code);
        // The error text opens with the program's name and the parser's message, and the usage has
        // to be in it as well. Ordinary output stays empty, so a script reading it gets nothing.
        Assert.StartsWith("Brambleway: --frames needs a whole number", error.ToString());
        Assert.Contains(HostOptions.Usage, error.ToString());
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var output = new StringWriter();

        // The display check would refuse a window here, yet help must succeed: it has to be
        // answered without needing a display.
        int code = DesktopHost.Run(["--help"], output, TextWriter.Null, static () => "no display");

        Assert.Equal(ExitCodes.Success, code);
        // Equality, not containment: nothing may be printed before or after the usage.
        Assert.Equal(HostOptions.Usage, output.ToString());
    }
}
