/*
 * Feeds the keyboard from a source set by hand and checks what it reports frame by frame. Keys are
 * polled from Mouse.Source when the world steps, so the tests change m_Input between calls to
 * Step. KeyWatcher adds one tuple for G per Update, and the whole list is compared at the end.
 */
using Brambleway.Engine.Input;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Input;

public class KeyboardTests : HostTest
{
    private readonly ManualInputSource m_Input = new();

    public KeyboardTests()
    {
        Mouse.Source = m_Input;
    }

    [Fact]
    public void A_press_goes_down_on_one_frame_only_and_comes_up_on_the_frame_it_is_let_go()
    {
        var seen = new List<(bool Down, bool Held, bool Up)>();
        new SceneObject("watcher").AddComponent<KeyWatcher>().Seen = seen;

        Step();
        m_Input.HeldKeys.Add(Key.G);
        Step(2);
        m_Input.HeldKeys.Remove(Key.G);
        Step(2);

        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void A_tap_between_two_frames_goes_down_and_up_in_the_next_frame_and_a_quick_repeat_counts_too()
    {
        var seen = new List<(bool Down, bool Held, bool Up)>();
        new SceneObject("watcher").AddComponent<KeyWatcher>().Seen = seen;

        Step();
        m_Input.PressKey(Key.G);
        // PressKey also leaves the key held, so it must be removed for the tap to end before the
        // next poll. That frame then reads (true, false, true).
        m_Input.HeldKeys.Remove(Key.G);
        Step();
        m_Input.PressKey(Key.G);
        Step();
        // Let go and pressed again between two frames.
        m_Input.PressKey(Key.G);
        // G was still held in the last frame, so the new press reads as up and down at once,
        // (true, true, true), and then as plain held.
        Step(2);

        Assert.Equal([(false, false, false), (true, false, true), (true, true, false), (true, true, true), (false, true, false)], seen);
    }

    [Fact]
    public void Every_callback_of_a_frame_sees_the_keys_as_polled_at_its_start()
    {
        m_Input.HeldKeys.Add(Key.PageUp);

        Step();
        m_Input.HeldKeys.Clear();

        // No step has run since the clear, so the states polled in that step still stand.
        Assert.True(Keyboard.GetKeyDown(Key.PageUp));
        Assert.False(Keyboard.GetKeyDown(Key.PageDown));
    }

    [Fact]
    public void A_source_without_a_keyboard_holds_no_key_and_unknown_keys_are_refused()
    {
        Mouse.Source = new PointerOnly();

        Step();

        Assert.False(Keyboard.GetKey(Key.G));
        Assert.Throws<ArgumentOutOfRangeException>(() => Keyboard.GetKeyDown((Key)999));
    }

    private sealed class PointerOnly : IInputSource
    {
        public PointerState Poll() => default;
    }

    private sealed class KeyWatcher : Behaviour
    {
        public List<(bool, bool, bool)> Seen { get; set; } = null!;

        protected override void Update() => Seen.Add((Keyboard.GetKeyDown(Key.G), Keyboard.GetKey(Key.G), Keyboard.GetKeyUp(Key.G)));
    }
}
