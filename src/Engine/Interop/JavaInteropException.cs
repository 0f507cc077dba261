namespace Brambleway.Engine.Interop;

/// <summary>An error of the Java interop, raised to the code that made the call.</summary>
public abstract class JavaInteropException : Exception
{
    protected JavaInteropException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
