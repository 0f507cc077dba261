using Brambleway.Engine.Platform;
using Brambleway.Engine.Timing;
using Raylib_cs;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// The desktop player: reads the command line, then runs the world in a window or headless. The
/// executable fills <see cref="Device.Info"/> before calling <see cref="Run(IReadOnlyList{string})"/>.
/// </summary>
public static class DesktopHost
{
    internal static readonly Color ClearColor = new(28, 40, 32, 255);

    /// <param name="setUp">builds the first scene in the new world, before the first frame; it may read the options</param>
    /// <returns>the process exit code (<see cref="ExitCodes"/>)</returns>
    public static int Run(IReadOnlyList<string> args, Action<World, HostOptions>? setUp = null) =>
        Run(args, Console.Out, Console.Error, DisplayCheck.FindProblem, setUp);

    /// <param name="findDisplayProblem">null when a window can be opened, otherwise the reason</param>
    /// <param name="findLibraryProblem">null when raylib's native library loads, otherwise the reason; <see cref="NativeLibraryCheck.FindProblem()"/> when not given</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string?> findDisplayProblem,
        Action<World, HostOptions>? setUp = null, Func<string?>? findLibraryProblem = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (HostOptionsException ex)
        {
            error.WriteLine($"Brambleway: {ex.Message}");
            error.WriteLine();
            error.Write(HostOptions.Usage);
            return ExitCodes.Usage;
        }
        if (options.ShowHelp)
        {
            output.Write(HostOptions.Usage);
            return ExitCodes.Success;
        }
        // Before anything else reads the persistent folder (preferences, resources).
        if (options.DataDirectory is { } dataDirectory)
            Device.Info = Device.Info with { PersistentDataPath = dataDirectory };
        if (options.AppVersion is { } appVersion)
            Device.Info = Device.Info with { AppVersion = appVersion };
        // Before the display check, which a platform without raylib could pass: no window opens there at all.
        if (!options.Headless && (findLibraryProblem ?? NativeLibraryCheck.FindProblem)() is { } libraryProblem)
        {
            error.WriteLine($"Brambleway: {libraryProblem}");
            return ExitCodes.Failure;
        }
        if (!options.Headless && findDisplayProblem() is { } problem)
        {
            error.WriteLine($"Brambleway: {problem}");
            return ExitCodes.Usage;
        }

        World world = World.Create();
        setUp?.Invoke(world, options);
        if (options.Headless)
            return HeadlessHost.Run(world, options, new SystemClock(), FrameLoop.SleepFor);
        try
        {
            return WindowHost.Run(world, options, ClearColor, error);
        }
        catch (DllNotFoundException ex)
        {
            // A library raylib or the drawing needs, found missing only once the window opens.
            error.WriteLine($"Brambleway: {NativeLibraryCheck.Describe(ex)}");
            return ExitCodes.Failure;
        }
    }
}
