namespace Brambleway.Engine;

/// <summary>Carries an exception out of the frame when <see cref="World.RethrowExceptions"/> is on.</summary>
public sealed class CallbackException(Exception inner)
    : Exception($"a callback threw: {inner.Message}", inner);
