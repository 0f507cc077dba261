/*
 * Checks which DebugTools messages reach the engine's log, using the sink of the base class.
 * SetDebugState switches info and warnings together, while errors pass in either state.
 */
using Brambleway.Engine.Logging;

namespace Olvane.Tests.DebugKit;

public sealed class DebugToolsTests : FrameworkTest
{
    /// <summary>
    /// The empty array covers the default, in which info and warnings are written. The two-element
    /// rows show that the last call decides.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], true)]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { false, true }, true)]
    [InlineData(new[] { true, false }, false)]
    public void Info_and_warning_follow_the_latest_debug_state_while_errors_always_write(bool[] states, bool infoAndWarningWrite)
    {
        foreach (bool show in states)
            DebugTools.SetDebugState(show);

        DebugTools.Log("info");
        DebugTools.Warning("warning");
        DebugTools.Error("error");

        Assert.Equal(infoAndWarningWrite, Captured.Contains(LogType.Log, "info"));
        Assert.Equal(infoAndWarningWrite, Captured.Contains(LogType.Warning, "warning"));
        Assert.True(Captured.Contains(LogType.Error, "error"));
    }

    [Fact]
    public void Messages_are_written_in_their_text_form()
    {
        DebugTools.Log(42);
        // A null message must still give one error entry instead of throwing.
        DebugTools.Error(null);

        Assert.True(Captured.Contains(LogType.Log, "42"));
        Assert.Single(Errors);
    }
}
