namespace Brambleway.Engine.Assets;

/// <summary>A sound file (WAV or Ogg Vorbis) kept encoded; the audio back end decodes it to play it.</summary>
public sealed class AudioClip : Asset
{
    internal AudioClip(string name, AudioFormat format, int channels, int frequency, long samples, ReadOnlyMemory<byte> data)
        : base(name)
    {
        Format = format;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
        Data = data;
    }

    public AudioFormat Format { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames in the clip.</summary>
    public long Samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => Frequency > 0 ? (float)((double)Samples / Frequency) : 0f;

    /// <summary>The sound file's bytes; empty once unloaded.</summary>
    public ReadOnlyMemory<byte> Data { get; private set; }

    private protected override void ReleaseData() => Data = ReadOnlyMemory<byte>.Empty;
}
