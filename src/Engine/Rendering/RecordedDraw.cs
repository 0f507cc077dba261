namespace Brambleway.Engine.Rendering;

/// <summary>One draw and the bytes of its batch's window at the time it was drawn.</summary>
public sealed record RecordedDraw(Camera Camera, BatchDraw Draw, byte[] Window);
