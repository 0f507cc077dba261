using System.Runtime.CompilerServices;

namespace Brambleway.Engine.Raylib.Tests;

internal static class WindowReuse
{
    // Many windowed runs share this process: one window serves them all.
    [ModuleInitializer]
    internal static void KeepTheWindowOpen() => NativeWindow.KeepOpenBetweenRuns = true;
}
