using System.Numerics;

namespace Brambleway.Engine.Input;

/// <summary>The pointer as an input source sees it at one moment: position in screen pixels from the top-left corner, and the buttons held.</summary>
public readonly record struct PointerState(Vector2 Position, MouseButtons Buttons);
