namespace Brambleway.DesktopSdk;

/// <summary>One static call the game made into the SDK, with its arguments as passed (string, int, long, bool, double).</summary>
public sealed record SdkCall(string ClassName, string Method, string Descriptor, IReadOnlyList<object?> Arguments);
