using System.Numerics;

namespace Brambleway.Engine.Input;

/// <summary>A mouse button going down or coming up (0 left, 1 right, 2 middle), where the pointer was at that moment (screen pixels from the top-left corner).</summary>
public readonly record struct ButtonEvent(int Button, bool IsDown, Vector2 Position);
