namespace Brambleway.Engine.Interop;

/// <summary>
/// The body of a registered static Java method. It receives the call's argument values (string or null,
/// int, long, bool, double, in order) and returns a value of the method's result kind (null for void).
/// An exception it throws reaches the caller as a <see cref="JavaCallException"/>.
/// </summary>
public delegate object? JavaStaticMethod(IReadOnlyList<object?> arguments);
