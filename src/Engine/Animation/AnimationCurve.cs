namespace Brambleway.Engine.Animation;

/// <summary>
/// A value over time through keyframes, for tuning values set in the scene. Between two keys the curve
/// is the cubic Hermite spline of their values and tangents; before the first key and after the last it
/// holds their values; a curve without keys is 0 everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> m_Keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (Keyframe key in keys)
            AddKey(key);
    }

    /// <summary>The keys by time.</summary>
    public IReadOnlyList<Keyframe> Keys => m_Keys;

    /// <summary>Adds a key in time order; a key at the time of another replaces it.</summary>
    public void AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time))
            throw new ArgumentOutOfRangeException(nameof(key), key.Time, "a key's time must be finite");
        int index = m_Keys.FindIndex(k => k.Time >= key.Time);
        if (index < 0)
            m_Keys.Add(key);
        else if (m_Keys[index].Time == key.Time)
            m_Keys[index] = key;
        else
            m_Keys.Insert(index, key);
    }

    public float Evaluate(float time)
    {
        if (m_Keys.Count == 0)
            return 0f;
        if (!(time > m_Keys[0].Time))
            return m_Keys[0].Value;
        if (time >= m_Keys[^1].Time)
            return m_Keys[^1].Value;
        int next = m_Keys.FindIndex(k => k.Time > time);
        Keyframe a = m_Keys[next - 1];
        Keyframe b = m_Keys[next];
        float span = b.Time - a.Time;
        float t = (time - a.Time) / span;
        float t2 = t * t;
        float t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * a.Value
            + (t3 - 2f * t2 + t) * span * a.OutTangent
            + (-2f * t3 + 3f * t2) * b.Value
            + (t3 - t2) * span * b.InTangent;
    }
}
