namespace Brambleway.Engine.Raylib.Tests;

/// <summary>What a test that draws for real needs before it starts.</summary>
internal static class Needs
{
    /// <summary>Set to 1 by a run that provides a display (.ci/run): there a missing display fails the test.</summary>
    public const string DisplayPromised = "BRAMBLEWAY_TESTS_HAVE_DISPLAY";

    /// <summary>Skips the test when no display can be opened, so a run without one never reports it passed.</summary>
    public static void Display()
    {
        if (DisplayCheck.FindProblem() is not { } problem)
            return;
        if (Environment.GetEnvironmentVariable(DisplayPromised) == "1")
            Assert.Fail($"this run provides a display ({DisplayPromised}=1), but {problem}");
        Assert.Skip($"no display: {problem}");
    }
}
