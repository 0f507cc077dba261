using Brambleway.Engine.Logging;

/// <summary>One line of the in-game log console: the message's level and its text.</summary>
public readonly record struct LogConsoleLine(LogType Type, string Text);
