/*
 * Feeds answers from AnswerFuzzer to one bridge at a time and compares the outcome with the Expect
 * value that comes with each. The outcome has two parts: the counter raised by the callbacks and
 * the log lines held in Captured. Both are reset before an answer is delivered, so Judge sees the
 * effects of that answer alone. Problems are collected and reported together at the end, and a
 * second theory checks that a bridge still works normally after such a run.
 */
using System.Text.Json;
using Brambleway.Engine.Logging;

namespace OlvaneSDK.Tests.Fuzzing;

/// <summary>
/// Seeded answers, valid, mutated and random, sent to every bridge that receives answers, with every
/// callback set: delivery never throws, no answer calls back more than once, a malformed answer gives
/// exactly one error line naming the bridge, and no error line quotes a value of the answer.
/// </summary>
public sealed class AnswerFuzzTests : SdkTest
{
    /// <summary>
    /// Enough for the rarest expectation: Ignored comes from one of the fuzzer's 17 cases, so about
    /// 1500 / 17 = 88 answers, well above the floor of 50 asserted at the end.
    /// </summary>
    private const int AnswersPerBridge = 1500;

    /// <summary>
    /// Rows carry the name only and the tests look the target up again with Single, so names in
    /// AnswerShapes.All must be unique.
    /// </summary>
    public static TheoryData<string> Bridges => new(AnswerShapes.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Bridges))]
    public void Fuzzed_answers_are_handled_once_or_dropped_with_one_line_that_quotes_nothing(string bridge)
    {
        AnswerTarget target = AnswerShapes.All.Single(t => t.Name == bridge);
        int calls = 0;
        target.SetCallbacks(() => calls++);
        Step(3);
        Action<string> deliver = target.Bridge();
        // The seed follows the target's place in the list, which gives bridges different but
        // repeatable answers. Reordering AnswerShapes.All changes the answers a bridge receives.
        var fuzzer = new AnswerFuzzer(seed: 1000 + Array.IndexOf(AnswerShapes.All, target));
        var failures = new List<string>();
        var expected = new Dictionary<Expect, int>();

        for (int i = 0; i < AnswersPerBridge; i++)
        {
            FuzzCase answer = fuzzer.Next(target);
            expected[answer.Expect] = expected.GetValueOrDefault(answer.Expect) + 1;
            calls = 0;
            Captured.Clear();
            try
            {
                // Every eighth answer takes the host's way in, by message to the bridge's object.
                if (i % 8 == 0)
                    World.SendMessage(bridge, "OnMsgResponse", answer.Text);
                else
                    deliver(answer.Text);
            }
            catch (Exception ex)
            {
                // A throw is recorded and the run goes on; Judge is skipped because an interrupted
                // delivery would only add a second, misleading problem.
                failures.Add(Describe(i, answer, $"delivery threw {ex.GetType().Name}: {ex.Message}"));
                continue;
            }
            if (Judge(target, answer, calls) is { } problem)
                failures.Add(Describe(i, answer, problem));
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {AnswersPerBridge} answers to {bridge} mishandled:\n{string.Join("\n", failures.Take(15))}");
        // Guards the test itself: if the fuzzer's cases shift so that one kind of outcome hardly
        // occurs, this fails instead of quietly testing less.
        Assert.All(Enum.GetValues<Expect>(), kind => Assert.True(expected.GetValueOrDefault(kind) > 50, $"too few answers expected to be {kind}"));
    }

    [Fact]
    public void A_key_given_twice_is_reported_as_such_without_blank_positions_or_the_key()
    {
        OlvaneAccountBridge.Instance.OnLoginFailed = _ => { };

        OlvaneAccountBridge.Instance.OnMsgResponse("""{"msgType":2,"code":"a","QZXkey":1,"QZXkey":2}""");

        // The whole line is compared, so neither the key's name nor an empty line or column number
        // can slip into it.
        Assert.Equal("OlvaneAccountBridge dropped a malformed answer: not a JSON text (a key given twice, or no position known)", Assert.Single(Errors));
    }

    [Theory]
    [MemberData(nameof(Bridges))]
    public void After_the_fuzzing_each_bridge_still_answers_every_valid_answer_once(string bridge)
    {
        AnswerTarget target = AnswerShapes.All.Single(t => t.Name == bridge);
        int calls = 0;
        target.SetCallbacks(() => calls++);
        Step(3);
        var fuzzer = new AnswerFuzzer(seed: 7);
        // Outcomes are not judged here; these answers only serve to disturb whatever state the
        // bridge keeps.
        for (int i = 0; i < 200; i++)
            target.Bridge()(fuzzer.Next(target).Text);

        // Shapes marked NeverCalls are left out because even a valid answer of theirs ends in an
        // error line and no callback.
        foreach (AnswerShape shape in target.Answers.Where(a => !a.NeverCalls))
        {
            calls = 0;
            Captured.Clear();
            target.Bridge()(fuzzer.ValidAnswer(shape).Write());
            Assert.True(calls == 1 && Errors.Count == 0, $"answer {shape.MsgType}: {calls} calls, errors: {string.Join(" | ", Errors)}");
        }
    }

    /// <summary>
    /// Returns null when the answer was handled as expected, otherwise the first problem found.
    /// Checks that hold for every answer come first, then those that depend on the expectation.
    /// </summary>
    private string? Judge(AnswerTarget target, FuzzCase answer, int calls)
    {
        IReadOnlyList<string> errors = Errors;
        if (Captured.Messages(LogType.Exception) is [var exception, ..])
            return "an exception was logged: " + exception;
        // With more than one call ruled out here, the Either arms below need to consider only 0
        // and 1.
        if (calls > 1)
            return $"{calls} callbacks ran";
        if (errors.FirstOrDefault(QuotesTheAnswer) is { } quoting)
            return "an error line quotes the answer: " + quoting;
        // The space after the name matters: without it, a line from a bridge whose longer name
        // starts with this one would pass.
        if (errors.FirstOrDefault(e => !e.StartsWith(target.Name + " ", StringComparison.Ordinal)) is { } foreign)
            return "an error line does not name the bridge: " + foreign;

        Expect expect = answer.Expect;
        // These answers have no settable callback: with or without a valid payload they end with one line.
        if (answer.Shape.NeverCalls && expect == Expect.Delivered)
            expect = Expect.Dropped;
        // Arm order matters: the second Dropped arm may read errors[0] because the first has
        // already returned unless there is exactly one error. For Either, one callback without
        // errors or one error without a callback falls through to null, while silence is accepted
        // only if IsIgnorable agrees.
        return expect switch
        {
            Expect.Delivered when calls != 1 || errors.Count != 0 => $"expected one callback and no error line, got {calls} and [{string.Join(" | ", errors)}]",
            Expect.Dropped when calls != 0 || errors.Count != 1 => $"expected no callback and one error line, got {calls} and [{string.Join(" | ", errors)}]",
            Expect.Dropped when !answer.Shape.NeverCalls && !errors[0].Contains(" dropped a malformed answer", StringComparison.Ordinal) => "not a malformed-answer line: " + errors[0],
            Expect.Ignored when calls != 0 || errors.Count != 0 => $"expected the answer to be ignored, got {calls} and [{string.Join(" | ", errors)}]",
            Expect.Either when calls == 1 && errors.Count != 0 => $"a callback ran and an error line was written: {string.Join(" | ", errors)}",
            Expect.Either when calls == 0 && errors.Count > 1 => $"{errors.Count} error lines: {string.Join(" | ", errors)}",
            Expect.Either when calls == 0 && errors.Count == 0 && !IsIgnorable(target, answer.Text) => "dropped without an error line",
            _ => null,
        };
    }

    private static bool QuotesTheAnswer(string line) =>
        line.Contains(AnswerFuzzer.TextMarker, StringComparison.Ordinal) || line.Contains(AnswerFuzzer.NumberMarker, StringComparison.Ordinal);

    /// <summary>An independent reading: a JSON object whose msgType is an integer the bridge has no row for.</summary>
    private static bool IsIgnorable(AnswerTarget target, string text)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            // The kind checks must precede the reads, since TryGetProperty and TryGetInt32 throw
            // on an element of another kind. The raw text is searched so that 40.0 or 4e1 does not
            // count as an integer.
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("msgType", out JsonElement type)
                && type.ValueKind == JsonValueKind.Number
                && type.GetRawText().IndexOfAny(['.', 'e', 'E']) < 0
                && type.TryGetInt32(out int msgType)
                && !target.Knows(msgType);
        }
        catch (JsonException)
        {
            // Text that is not JSON should have earned an error line, so false makes Judge report
            // the silence.
            return false;
        }
    }

    private static string Describe(int index, FuzzCase answer, string problem)
    {
        // Generated texts can exceed 20,000 characters; the cut keeps the report readable, and the
        // index with the fixed seed is enough to produce the answer again.
        string text = answer.Text.Length > 300 ? answer.Text[..300] + "…" : answer.Text;
        return $"#{index} ({answer.Mutation}, msgType {answer.Shape.MsgType}): {problem}\n    {text}";
    }
}
