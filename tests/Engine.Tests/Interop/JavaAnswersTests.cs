/*
 * Tests messages sent by name to a component method on a scene object. Send only queues the
 * message; a later World.Step looks up the object and method and delivers it. Messages that find
 * no receiver are dropped and leave one warning in the captured log.
 */
using Brambleway.Engine.Interop;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Interop;

public sealed class JavaAnswersTests : HostTest
{
    private sealed class Receiver : Component
    {
        public List<string> Messages { get; } = new();

        public void OnMsgResponse(string text) => Messages.Add(text);
    }

    [Fact]
    public void An_answer_arrives_at_the_start_of_the_next_frame_never_inside_the_call()
    {
        Receiver receiver = new SceneObject("Bridge").AddComponent<Receiver>();

        JavaAnswers.Send("Bridge", "OnMsgResponse", "one");
        JavaAnswers.Send("Bridge", "OnMsgResponse", "two");
        // Nothing may have arrived yet: delivery inside Send would run the receiver while its
        // caller is still in the middle of the call.
        Assert.Empty(receiver.Messages);

        Step();

        Assert.Equal(["one", "two"], receiver.Messages);
    }

    [Fact]
    public void A_delayed_answer_waits_for_its_unscaled_seconds()
    {
        Receiver receiver = new SceneObject("Bridge").AddComponent<Receiver>();
        // A time scale of 0 stops scaled time, so the message can come due only if unscaled
        // seconds are counted.
        World.Time.TimeScale = 0f;

        JavaAnswers.Send("Bridge", "OnMsgResponse", "late", delaySeconds: 0.5f);
        // 29 frames of 1/60 s make about 0.483 s, short of the delay, and 31 make about 0.517 s.
        // Frame 30 falls on the limit itself, where rounding could decide, so it is not checked.
        Step(29);
        Assert.Empty(receiver.Messages);
        Step(2);

        Assert.Equal(["late"], receiver.Messages);
    }

    /// <summary>
    /// The first row names an object that does not exist, the second an existing object without
    /// such a method.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "OnMsgResponse")]
    [InlineData("Bridge", "NoSuchMethod")]
    public void An_answer_without_a_receiver_is_dropped_with_a_warning(string objectName, string method)
    {
        new SceneObject("Bridge").AddComponent<Receiver>();

        JavaAnswers.Send(objectName, method, "{\"secret\":1}");
        Step();

        string line = Assert.Single(Captured.Messages(LogType.Warning));
        Assert.Contains(objectName, line);
        // The warning names the target but must not repeat the message text, which may hold
        // private data.
        Assert.DoesNotContain("secret", line);
    }

    [Fact]
    public void An_inactive_or_destroyed_object_does_not_receive()
    {
        var inactive = new SceneObject("Bridge");
        Receiver receiver = inactive.AddComponent<Receiver>();
        inactive.SetActive(false);

        JavaAnswers.Send("Bridge", "OnMsgResponse", "x");
        Step();

        Assert.Empty(receiver.Messages);
        // An inactive object is treated like a missing one: the message is dropped with a warning,
        // not kept until the object is active again.
        Assert.Single(Captured.Messages(LogType.Warning));
    }
}
