/*
 * Turns the desktop player's argument list into one immutable record. Parse walks the list once;
 * each option that takes a value fetches it through ValueOf and hands it to a helper for its kind,
 * which returns a checked value or throws HostOptionsException. Rules about options that exclude
 * each other are checked after the walk, so the order on the command line does not matter.
 * DesktopHost.Run catches the exception, prints its message with Usage and returns
 * ExitCodes.Usage. Parsing only works on text and paths; it creates no folder and opens no window.
 */
using System.Drawing;
using System.Globalization;

namespace Brambleway.Engine.Raylib;

/// <summary>The command line of the desktop player, parsed. Paths are made absolute against the working folder.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Plain text that nothing ties to the switch in Parse, so a new or renamed option has to be
    /// changed in both. The blank line before the closing quotes makes the text end in a line
    /// break, which DesktopHost relies on as it prints with Write.
    /// </summary>
    public const string Usage =
        """
        Usage: Brambleway [options]

        Options:
          --frames N         quit after N frames (N from 1) with exit code 0
          --screenshot FILE  write a PNG of the last frame to FILE; missing folders are created
          --hidden           open the window hidden
          --window-size WxH  open the window W by H pixels, such as 1200x600 (default: 540x960,
                             smaller where the monitor is not that tall); the game keeps 9:16
          --headless         run without a window or graphics, for tests and scripts (it cannot
                             be played); 1/60 s of game time per frame, paced to real time
                             unless --frames is given
          --data-dir DIR     keep persistent data (preferences, resources) in DIR
          --endpoint URL     ask this dynamic-parameter service: https, scheme, host and optional
                             port (http only on this machine, such as http://127.0.0.1:8080;
                             default: the deployment's https host)
          --app-version V    run as app version V (whole numbers joined by ".", such as 1.2.0)
          --tour DIR         play the game's scripted walk, one screenshot per stop into DIR, then quit
          --gm               run in GM state: info and warning logs, the in-game log console and
                             the frame rate (never in a screenshot)
          --help             show this text

        Exit codes: 0 done, 1 the window, the screenshot or the tour failed, 2 bad options or
        no display.

        """;

    /// <summary>The longest window side <c>--window-size</c> takes.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Frames to run before quitting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Absolute path from ParseFile, or null when no screenshot was asked for. Parse refuses it
    /// together with Headless.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Parse accepts this with Headless, unlike WindowSize; HeadlessHost does not read it.
    /// </summary>
    public bool Hidden { get; init; }

    /// <summary>The window's size in pixels; null fits the default portrait window to the monitor.</summary>
    public Size? WindowSize { get; init; }

    /// <summary>
    /// DesktopHost then skips the library and display checks and runs HeadlessHost, which paces
    /// frames only while Frames is null.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Replaces Device.Info.PersistentDataPath before the world is created; null keeps the path the
    /// executable filled in.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>Scheme, host and port of the dynamic-parameter service, such as "http://127.0.0.1:8080"; null keeps the deployment's.</summary>
    public string? Endpoint { get; init; }

    /// <summary>The app version to run as; null keeps the built one.</summary>
    public string? AppVersion { get; init; }

    /// <summary>Where the game's scripted walk writes its screenshots; null plays no walk.</summary>
    public string? TourDirectory { get; init; }

    /// <summary>Whether the SDK reports GM state, the developer and tester mode.</summary>
    public bool GmState { get; init; }

    /// <summary>
    /// Acted on only after the whole line has parsed, so --help beside an unknown option still ends
    /// as an error.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <exception cref="HostOptionsException">an option is unknown, repeated, lacks its value or has a bad one</exception>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new HostOptions();
        // Holds option names only, compared by exact case: "--Frames" is not a repeat of
        // "--frames" but an unknown option.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            // Here i stands on an option name, because ValueOf has already moved it past the value
            // before. A stray word, such as the 5 in "--hidden 5", therefore ends up here and is
            // refused.
            string name = args[i];
            if (!name.StartsWith("--", StringComparison.Ordinal))
                throw new HostOptionsException($"unexpected argument \"{name}\"");
            if (!seen.Add(name))
                throw new HostOptionsException($"{name} is given more than once");
            // Arms with a value pass i by reference. For "--frames 10 --hidden", ValueOf moves i
            // from 0 to 1 and the loop's increment takes it to 2, the next name. An option without
            // a value must not call ValueOf, or it would swallow the next argument.
            options = name switch
            {
                "--frames" => options with { Frames = ParseFrames(ValueOf(args, ref i)) },
                "--screenshot" => options with { ScreenshotPath = ParseFile(name, ValueOf(args, ref i)) },
                "--data-dir" => options with { DataDirectory = ParseFolder(name, ValueOf(args, ref i)) },
                "--endpoint" => options with { Endpoint = ParseEndpoint(ValueOf(args, ref i)) },
                "--app-version" => options with { AppVersion = ParseVersion(ValueOf(args, ref i)) },
                "--tour" => options with { TourDirectory = ParseFolder(name, ValueOf(args, ref i)) },
                "--window-size" => options with { WindowSize = ParseSize(ValueOf(args, ref i)) },
                "--hidden" => options with { Hidden = true },
                "--headless" => options with { Headless = true },
                "--gm" => options with { GmState = true },
                "--help" => options with { ShowHelp = true },
                _ => throw new HostOptionsException($"unknown option \"{name}\""),
            };
        }
        // Checked once all options are known, so "--headless --tour x" and "--tour x --headless"
        // fail alike.
        if (options.Headless && options.TourDirectory is not null)
            throw new HostOptionsException("--tour cannot be used with --headless: its screenshots need a window");
        if (options.Headless && options.WindowSize is not null)
            throw new HostOptionsException("--window-size cannot be used with --headless: there is no window");
        if (options.Headless && options.ScreenshotPath is not null)
            throw new HostOptionsException("--screenshot cannot be used with --headless: there is no window to capture");
        return options;
    }

    /// <summary>
    /// Returns the argument after the option at index and leaves index on that value. On failure
    /// index is not moved.
    /// </summary>
    private static string ValueOf(IReadOnlyList<string> args, ref int index)
    {
        string name = args[index];
        // A following option counts as a missing value, so "--frames --hidden" reports --frames
        // instead of taking "--hidden" as its number. A single dash passes: "-5" reaches
        // ParseFrames and is refused there. A path that begins with two dashes has to be typed as
        // "./--name".
        if (index + 1 >= args.Count || args[index + 1].Length == 0 || args[index + 1].StartsWith("--", StringComparison.Ordinal))
            throw new HostOptionsException($"{name} needs a value");
        index++;
        return args[index];
    }

    private static int ParseFrames(string text)
    {
        // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" fail, as does 2147483648,
        // which overflows. Zero parses and is stopped by the second test; FrameLoop.Run would
        // throw on it.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
            throw new HostOptionsException($"--frames needs a whole number from 1 to {int.MaxValue}, not \"{text}\"");
        return frames;
    }

    private static Size ParseSize(string text)
    {
        // Only a lower-case x separates: "1200X600" gives one part and "1x2x3" three, and both are
        // refused. The length test below must stay first, since it guards parts[1].
        string[] parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width is >= 1 and <= MaxWindowSide && height is >= 1 and <= MaxWindowSide)
            return new Size(width, height);
        throw new HostOptionsException($"--window-size needs a width and a height from 1 to {MaxWindowSide} joined by \"x\", such as 1200x600, not \"{text}\"");
    }

    /// <summary>
    /// Returns scheme, host and port without a trailing slash. User info is refused, and the typed
    /// text is searched for ? and # as well, so that an empty query or fragment is refused however
    /// Uri reports it.
    /// </summary>
    private static string ParseEndpoint(string text)
    {
        // Only where the service is may change: its path and query are the app's own. Plain http only
        // reaches a service on this machine, for local testing.
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
            && uri.UserInfo.Length == 0 && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0
            && !text.Contains('?') && !text.Contains('#'))
            return uri.GetLeftPart(UriPartial.Authority);
        throw new HostOptionsException($"--endpoint needs an https address (http only on this machine) of scheme, host and optional port, such as https://relay.example.com:8443, not \"{text}\"");
    }

    private static string ParseVersion(string text)
    {
        // "1..2", ".1" and an empty text each give an empty part. That needs its own length test,
        // because All answers true for an empty string. The parts are never converted to numbers,
        // so leading zeros survive and a single number such as "3" is accepted.
        string[] parts = text.Split('.');
        if (text.Length > 64 || parts.Any(static p => p.Length == 0 || !p.All(char.IsAsciiDigit)))
            throw new HostOptionsException($"--app-version needs whole numbers joined by \".\", such as 1.2.0, not \"{text}\"");
        return text;
    }

    private static string ParseFile(string name, string text)
    {
        // Looks at the typed text, not at the disk: "shots/" is refused, while "shots" passes even
        // where a folder of that name exists.
        if (Path.EndsInDirectorySeparator(text))
            throw new HostOptionsException($"{name} needs a file name, not the folder \"{text}\"");
        return FullPath(name, text);
    }

    /// <summary>
    /// "out/" and "out" give the same path; a root such as "/" keeps its separator.
    /// </summary>
    private static string ParseFolder(string name, string text) =>
        Path.TrimEndingDirectorySeparator(FullPath(name, text));

    /// <summary>
    /// Resolves "." and ".." and relative paths by text alone, so the target need not exist.
    /// </summary>
    private static string FullPath(string name, string text)
    {
        try
        {
            return Path.GetFullPath(text);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Rewrapped because DesktopHost turns only HostOptionsException into a message and an
            // exit code; a null character in the path, for one, raises ArgumentException.
            throw new HostOptionsException($"{name}: \"{text}\" is not a usable path ({ex.Message})");
        }
    }
}
