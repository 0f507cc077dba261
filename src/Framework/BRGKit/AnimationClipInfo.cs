namespace Olvane.BRGKit;

/// <summary>One clip baked for playback on the GPU: where it starts in the baked frames, how many it has and how fast it plays.</summary>
[Serializable]
public struct AnimationClipInfo
{
    public string name;
    public int frameBegin;
    public int frameCount;

    /// <summary>Seconds.</summary>
    public float length;

    /// <summary>Frames per second.</summary>
    public float frameRate;

    /// <summary>Sets <see cref="frameCount"/> to the floor of <paramref name="length"/> × <paramref name="frameRate"/>, multiplied in 32-bit floats.</summary>
    public AnimationClipInfo(string name, int frameBegin, float length, float frameRate)
    {
        this.name = name;
        this.frameBegin = frameBegin;
        this.length = length;
        this.frameRate = frameRate;
        float frames = length * frameRate;
        frameCount = (int)MathF.Floor(frames);
    }
}
