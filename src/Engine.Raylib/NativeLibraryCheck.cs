using System.Runtime.InteropServices;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Tells whether raylib's native library can be loaded, before anything calls into it: where Raylib-cs
/// has no native build for the platform (or the file is missing beside the program) the first call
/// would end the process with an unhandled <see cref="DllNotFoundException"/>; the host says so in one
/// line instead.
/// </summary>
internal static class NativeLibraryCheck
{
    /// <summary>The name Raylib-cs binds its calls to.</summary>
    public const string RaylibName = "raylib";

    /// <summary>Null when raylib loads here, otherwise the reason (naming the library, its file and the platform).</summary>
    public static string? FindProblem() =>
        FindProblem(static () => NativeLibrary.TryLoad(RaylibName, typeof(Raylib_cs.Raylib).Assembly, null, out _), RuntimeInformation.RuntimeIdentifier);

    /// <param name="tryLoad">loads the library as the bindings' own calls would; false when it cannot</param>
    /// <param name="platform">the runtime identifier of this platform (e.g. linux-arm64)</param>
    public static string? FindProblem(Func<bool> tryLoad, string platform)
    {
        ArgumentNullException.ThrowIfNull(tryLoad);
        ArgumentNullException.ThrowIfNull(platform);
        return tryLoad() ? null : Describe(platform, "Raylib-cs has no native build for this platform, or the file is missing beside the program");
    }

    /// <summary>The one line for a native library (raylib's or one it needs) that failed to load while the window ran.</summary>
    public static string Describe(DllNotFoundException exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string platform = RuntimeInformation.RuntimeIdentifier;
        return $"a native library cannot be loaded on {platform} ({Os()}): {OneLine(exception.Message)} {DisplayCheck.HeadlessHint}";
    }

    private static string Describe(string platform, string reason) =>
        $"the native library {RaylibName} ({FileName(platform)}) cannot be loaded on {platform} ({Os()}): {reason}. {DisplayCheck.HeadlessHint}";

    private static string Os() => RuntimeInformation.OSDescription.Trim();

    private static string OneLine(string text) => string.Join(' ', text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static string FileName(string platform) =>
        platform.StartsWith("win", StringComparison.Ordinal) ? RaylibName + ".dll"
        : platform.StartsWith("osx", StringComparison.Ordinal) ? "lib" + RaylibName + ".dylib"
        : "lib" + RaylibName + ".so";
}
