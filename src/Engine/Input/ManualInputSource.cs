using System.Numerics;

namespace Brambleway.Engine.Input;

/// <summary>An input source that reports what it is told; tests and headless runs use it.</summary>
public sealed class ManualInputSource : IInputSource
{
    public Vector2 Position { get; set; }

    public MouseButtons Buttons { get; set; }

    /// <summary>The keys reported as held.</summary>
    public HashSet<Key> HeldKeys { get; } = new();

    public PointerState Poll() => new(Position, Buttons);

    public bool IsKeyHeld(Key key) => HeldKeys.Contains(key);
}
