namespace Brambleway.Engine.Input;

/// <summary>Where input comes from: the window's devices, or a script in tests. Asked once per frame, on the main thread.</summary>
public interface IInputSource
{
    PointerState Poll();

    /// <summary>Whether <paramref name="key"/> is held now; asked right after <see cref="Poll"/>. Sources without a keyboard hold none.</summary>
    bool IsKeyHeld(Key key) => false;
}
