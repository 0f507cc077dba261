namespace Brambleway.Engine.Input;

/// <summary>Keyboard keys the game can ask about (<see cref="Keyboard"/>), named by what is printed on them.</summary>
public enum Key
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down, PageUp, PageDown, Home, End,
}
