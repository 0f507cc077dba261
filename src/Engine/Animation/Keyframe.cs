namespace Brambleway.Engine.Animation;

/// <summary>One point of an <see cref="AnimationCurve"/>: its time, its value and the slopes on either side (value per unit of time).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
