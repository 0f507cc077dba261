/*
 * Tests how logged errors become "error_catch" analytics events: which log types are sent, when
 * two messages count as the same, and how a long report is cut. Most tests call Started first,
 * which runs a launcher to the launch and empties the journal, then log something and read the
 * events back through Reports. The last two tests replace or remove the Java class that receives
 * the events, so that sending itself fails.
 */
using Brambleway.Engine.Interop;
using Brambleway.Engine.Logging;
using Olvane;

namespace Brambleway.Client.Tests.Entry;

public sealed class ErrorReportTests : LauncherTest
{
    /// <summary>A started launcher whose start-up ends without errors of its own.</summary>
    private void Started()
    {
        WritePackage(GameFiles());
        StartLauncher();
        StepUntilLaunched();
        Journal.Clear();
    }

    /// <summary>
    /// An event is its name, a space and its value; only the value is kept, in the form type, "|",
    /// text, ":" and stack trace.
    /// </summary>
    private IReadOnlyList<string> Reports() => Events().Where(static e => e.StartsWith("error_catch ", StringComparison.Ordinal)).Select(static e => e["error_catch ".Length..]).ToArray();

    /// <summary>
    /// This method and the next do the same from different places, so equal messages arrive with
    /// different stack traces.
    /// </summary>
    private static void ErrorFromFirstPlace(string message) => Log.Error(message);

    private static void ErrorFromSecondPlace(string message) => Log.Error(message);

    [Fact]
    public void A_distinct_error_is_reported_once_with_its_first_stack_trace()
    {
        Started();

        ErrorFromFirstPlace("boom");
        ErrorFromSecondPlace("boom");

        string report = Reports().Single();
        Assert.StartsWith("Error|boom:", report);
        Assert.Contains(nameof(ErrorFromFirstPlace), report);
    }

    /// <summary>
    /// The exception's logged text is its type name and message, equal to the text of the error
    /// after it, so that error is dropped despite its other type. The warning "w" is not sent and
    /// not remembered either, so the later error "w" still is.
    /// </summary>
    [Fact]
    public void Only_errors_asserts_and_exceptions_are_reported_and_the_text_alone_decides_what_is_distinct()
    {
        Started();

        Log.Warning("w");
        Log.Info("i");
        Log.Exception(new InvalidOperationException("same text"));
        Log.Error("System.InvalidOperationException: same text");
        Log.Assert("a");
        Log.Error("w");
        DebugTools.Error("through the gate");

        string[] expected = ["Exception|System.InvalidOperationException: same text:", "Assert|a:", "Error|w:", "Error|through the gate:"];
        IReadOnlyList<string> reports = Reports();
        Assert.Equal(expected.Length, reports.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.StartsWith(expected[i], reports[i]);
    }

    /// <summary>
    /// The rows are a text of exactly the limit, one character over, and well over. A limit equal
    /// to the length must return the whole text.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(200)]
    public void The_report_is_cut_to_its_first_1500_characters(int over)
    {
        Assert.Equal(1500 + over, AppLauncher.Cut(new string('m', 1500 + over), 1500 + over).Length);
        string cut = AppLauncher.Cut(new string('m', 1500 + over), 1500);
        Assert.Equal(1500, cut.Length);
    }

    [Fact]
    public void A_sent_report_holds_type_text_and_stack_trace_within_1500_characters()
    {
        Started();

        Log.Error(new string('m', 3000));

        string report = Reports().Single();
        // The limit covers the whole report: "Error|" takes 6 characters, which leaves 1494 of the
        // 3000 and no room for the trace.
        Assert.Equal(1500, report.Length);
        Assert.StartsWith("Error|mmm", report);
    }

    [Fact]
    public void The_cut_never_splits_a_surrogate_pair()
    {
        // The emoji takes two UTF-16 units, at indexes 1499 and 1500. A cut at 1500 would keep
        // only its first half, so the result ends at 1499; a limit of 1501 holds both.
        string text = new string('m', 1499) + "😀 tail";

        string cut = AppLauncher.Cut(text, 1500);

        Assert.Equal(new string('m', 1499), cut);
        Assert.Equal(new string('m', 1499) + "😀", AppLauncher.Cut(text, 1501));
    }

    [Fact]
    public void A_failing_analytics_send_is_logged_by_the_host_counts_as_reported_and_never_stops_the_start_up()
    {
        // With the class gone before the start, each send fails, those of the start-up steps
        // included.
        JavaRegistry.Unregister(Own);
        WritePackage(GameFiles());
        StartLauncher();

        StepUntilLaunched();
        int exceptions = Captured.Messages(LogType.Exception).Count;
        Log.Error("first");
        Log.Error("first");

        Assert.Single(GameProbe.Awakenings);
        // The first error adds one exception, from its failed send. The second adds none, because
        // a message counts as reported even when its send failed.
        Assert.Equal(exceptions + 1, Captured.Messages(LogType.Exception).Count);
        Assert.Contains(Captured.Messages(LogType.Exception), m => m.Contains("Java class not found", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_logged_while_the_first_step_is_entered_is_not_reported_but_the_same_message_later_is()
    {
        // The first step's analytics send fails inside its Enter, which logs the failure then.
        var sent = new List<string>();
        bool failed = false;
        JavaRegistry.Unregister(Own);
        JavaRegistry.Register(new JavaClassDefinition(Own).Define("trackCustomEvent", JavaSignature.Of(JavaType.Void, JavaType.String, JavaType.String), arguments =>
        {
            // The call is recorded before it may throw, so the failed first send is in the list as
            // well.
            sent.Add((string)arguments[0]! + " " + (string)arguments[1]!);
            if (!failed)
            {
                failed = true;
                throw new InvalidOperationException("the first send fails");
            }
            return null;
        }));
        WritePackage(GameFiles());
        StartLauncher();
        Step();
        // The first frame enters the first step, whose send throws; this is the message the host
        // logged for it.
        string early = Captured.Messages(LogType.Exception).Single();
        Assert.Contains("the first send fails", early);
        StepUntilLaunched();
        Assert.DoesNotContain(sent, e => e.StartsWith("error_catch", StringComparison.Ordinal));

        // Logging the same text again shows that the early message was not remembered as reported:
        // it is sent now, and once.
        Log.Error(early);

        Assert.Single(sent, e => e.StartsWith("error_catch", StringComparison.Ordinal));
    }
}
