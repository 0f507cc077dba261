namespace Brambleway.Engine.Timing;

/// <summary>
/// Time as game code sees it during a frame. All values are in seconds and written only by the world.
/// </summary>
public sealed class FrameTime
{
    private float m_TimeScale = 1f;
    private float m_FixedDeltaTime = 0.02f;

    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Length of the current frame as the host measured it, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time since the world started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Number of frames stepped so far; the first frame is 1 while it runs.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses it. Must not be negative.</summary>
    public float TimeScale
    {
        get => m_TimeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            m_TimeScale = value;
        }
    }

    /// <summary>Length of one fixed step in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => m_FixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be finite and positive");
            m_FixedDeltaTime = value;
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * m_TimeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
    }
}
