namespace Brambleway.Engine.Raylib.UI;

/// <summary>One laid-out line: a range of a text's characters (UTF-16 indices) and its width.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
