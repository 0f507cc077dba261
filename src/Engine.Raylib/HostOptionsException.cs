namespace Brambleway.Engine.Raylib;

/// <summary>The command line cannot be used; the message says why, in words for the person who typed it.</summary>
public sealed class HostOptionsException(string message) : Exception(message);
