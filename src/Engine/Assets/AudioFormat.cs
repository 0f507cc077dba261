/*
 * Tells which of two encodings an audio clip's bytes hold.
 */
namespace Brambleway.Engine.Assets;

public enum AudioFormat
{
    Wav,
    OggVorbis,
}
