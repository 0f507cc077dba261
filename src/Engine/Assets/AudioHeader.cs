/*
 * Extracts playback facts from encoded sound bytes without decoding samples. Read picks a parser
 * by the leading magic bytes; the WAV path walks chunks until it reaches the data, while the Ogg
 * path reads the first page and then searches backwards for the last one. Either path yields a
 * filled record or throws InvalidDataException.
 */
using System.Buffers.Binary;

namespace Brambleway.Engine.Assets;

/// <summary>What the audio back end needs to know before decoding: format, channels, rate and length.</summary>
internal readonly record struct AudioHeader(AudioFormat Format, int Channels, int Frequency, long Samples)
{
    /// <exception cref="InvalidDataException">the bytes are neither a PCM WAV file nor an Ogg Vorbis stream</exception>
    public static AudioHeader Read(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return ReadWav(data);
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
            return ReadOgg(data);
        throw new InvalidDataException("not a WAV file or an Ogg stream");
    }

    private static AudioHeader ReadWav(ReadOnlySpan<byte> data)
    {
        // Zero marks a format chunk not yet seen, which the data branch rejects.
        int channels = 0, frequency = 0, blockAlign = 0;
        int position = 12;
        while (data.Length - position >= 8)
        {
            ReadOnlySpan<byte> id = data.Slice(position, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(position + 4)..]);
            int body = position + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // Both the declared size and the bytes present must cover the 16 bytes read from
                // here; longer format chunks pass.
                if (size < 16 || data.Length - body < 16)
                    throw new InvalidDataException("WAV format chunk is truncated");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 4)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 12)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || frequency <= 0 || blockAlign <= 0)
                    throw new InvalidDataException("WAV file has no valid format chunk before its data");
                if (size > (uint)(data.Length - body))
                    throw new InvalidDataException("WAV data is truncated");
                // Block align is the bytes of one frame across all channels, so 176400 bytes at 4
                // per frame give 44100; a trailing partial frame is dropped.
                return new AudioHeader(AudioFormat.Wav, channels, frequency, size / blockAlign);
            }
            // Chunks are padded to an even length.
            position = body + (int)Math.Min(size + (size & 1), (uint)(data.Length - body));
        }
        throw new InvalidDataException("WAV file has no data chunk");
    }

    private static AudioHeader ReadOgg(ReadOnlySpan<byte> data)
    {
        // First page: the Vorbis identification packet starts right after the segment table.
        if (data.Length < 27)
            throw new InvalidDataException("Ogg stream is truncated");
        // The segment table has one byte per segment, so with 1 segment the packet starts at 28.
        int segments = data[26];
        int packet = 27 + segments;
        if (data.Length - packet < 16 || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("Ogg stream is not Vorbis");
        int channels = data[packet + 11];
        int frequency = BinaryPrimitives.ReadInt32LittleEndian(data[(packet + 12)..]);
        if (channels <= 0 || frequency <= 0)
            throw new InvalidDataException("Vorbis header is invalid");
        // The serial number identifies the logical stream, so pages of another stream in the same
        // file are passed over below.
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(data[14..]);
        // The last page of the stream carries the total sample count as its granule position.
        for (int position = data.Length - 27; position >= 0; position--)
        {
            if (data[position] == (byte)'O' && data.Slice(position, 4).SequenceEqual("OggS"u8)
                && BinaryPrimitives.ReadUInt32LittleEndian(data[(position + 14)..]) == serial)
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(data[(position + 6)..]);
                // A granule of -1 means no packet ends on that page; it becomes a length of 0.
                return new AudioHeader(AudioFormat.OggVorbis, channels, frequency, Math.Max(granule, 0));
            }
        }
        throw new InvalidDataException("Ogg stream is truncated");
    }
}
