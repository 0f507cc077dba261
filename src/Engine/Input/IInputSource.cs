namespace Brambleway.Engine.Input;

/// <summary>Where input comes from: the window's devices, or a script in tests. Asked once per frame, on the main thread.</summary>
public interface IInputSource
{
    PointerState Poll();
}
