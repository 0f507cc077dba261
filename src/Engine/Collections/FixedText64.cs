using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

namespace Brambleway.Engine.Collections;

/// <summary>
/// A text of at most <see cref="Capacity"/> bytes of UTF-8 stored inline in 64 bytes, for keys in native
/// containers and job data. A longer text is cut at the last whole character that fits. Equality and
/// hashing compare the bytes. Building a text with <see cref="Append(int)"/> and
/// <see cref="Append(ReadOnlySpan{byte})"/> allocates nothing.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 64)]
public struct FixedText64 : IEquatable<FixedText64>
{
    /// <summary>Most UTF-8 bytes a text holds; the remaining bytes of the 64 hold the length and a terminator.</summary>
    public const int Capacity = 61;

    private ushort m_Length;
    private Storage m_Bytes;

    /// <summary>Makes a text from <paramref name="text"/>, cut at a character boundary when it does not fit.</summary>
    public FixedText64(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Utf8.FromUtf16(text, Writable[..Capacity], out _, out int written);
        m_Length = (ushort)written;
    }

    /// <summary>Number of UTF-8 bytes held.</summary>
    public readonly int Length => m_Length;

    public readonly bool IsEmpty => m_Length == 0;

    /// <summary>The UTF-8 bytes held.</summary>
    [UnscopedRef]
    public readonly ReadOnlySpan<byte> Bytes => MemoryMarshal.CreateReadOnlySpan(in m_Bytes[0], m_Length);

    [UnscopedRef]
    private Span<byte> Writable => m_Bytes;

    // The whole 64 bytes, length included, as eight words.
    [UnscopedRef]
    private readonly ReadOnlySpan<ulong> Words =>
        MemoryMarshal.Cast<byte, ulong>(MemoryMarshal.CreateReadOnlySpan(in Unsafe.As<ushort, byte>(ref Unsafe.AsRef(in m_Length)), 64));

    public static implicit operator FixedText64(string text) => new(text);

    public static bool operator ==(in FixedText64 left, in FixedText64 right) => left.Equals(in right);

    public static bool operator !=(in FixedText64 left, in FixedText64 right) => !left.Equals(in right);

    /// <summary>
    /// Appends <paramref name="value"/> in decimal, with a leading '-' when negative. Returns false when
    /// the digits did not all fit; the text then holds as many as fit.
    /// </summary>
    public bool Append(int value)
    {
        uint magnitude = value < 0 ? (uint)-(long)value : (uint)value;
        int length = DigitCount(magnitude) + (value < 0 ? 1 : 0);
        if (length > Capacity - m_Length)
            return AppendCut(value);
        Span<byte> text = Writable;
        int at = m_Length + length;
        do
        {
            text[--at] = (byte)('0' + magnitude % 10);
            magnitude /= 10;
        }
        while (magnitude != 0);
        if (value < 0)
            text[--at] = (byte)'-';
        m_Length += (ushort)length;
        return true;
    }

    /// <summary>
    /// Appends UTF-8 bytes. Returns false when they did not all fit; the text then ends at the last whole
    /// character that fitted.
    /// </summary>
    public bool Append(ReadOnlySpan<byte> utf8)
    {
        int room = Capacity - m_Length;
        int count = utf8.Length;
        bool fits = count <= room;
        if (!fits)
        {
            count = room;
            // Step back over continuation bytes so that no character is split.
            while (count > 0 && (utf8[count] & 0xC0) == 0x80)
                count--;
        }
        utf8[..count].CopyTo(Writable[m_Length..]);
        m_Length += (ushort)count;
        return fits;
    }

    public readonly bool Equals(in FixedText64 other)
    {
        if (m_Length != other.m_Length)
            return false;
        // Bytes past the length are always zero, so whole words compare (and hash) exactly.
        ReadOnlySpan<ulong> mine = Words;
        ReadOnlySpan<ulong> theirs = other.Words;
        for (int i = WordCount(m_Length) - 1; i >= 0; i--)
        {
            if (mine[i] != theirs[i])
                return false;
        }
        return true;
    }

    readonly bool IEquatable<FixedText64>.Equals(FixedText64 other) => Equals(in other);

    public override readonly bool Equals(object? obj) => obj is FixedText64 other && Equals(in other);

    /// <summary>A hash of the length and bytes held; stable across runs.</summary>
    public override readonly int GetHashCode()
    {
        ReadOnlySpan<ulong> words = Words;
        ulong hash = 0;
        for (int i = WordCount(m_Length) - 1; i >= 0; i--)
            hash = (hash ^ words[i]) * 0x9E3779B97F4A7C15UL;
        return (int)(hash ^ (hash >> 31));
    }

    public override readonly string ToString() => Encoding.UTF8.GetString(Bytes);

    private static int DigitCount(uint value)
    {
        int count = 1;
        for (; value >= 10; value /= 10)
            count++;
        return count;
    }

    // The digits that fit, for an append that does not fit whole.
    private bool AppendCut(int value)
    {
        Span<byte> digits = stackalloc byte[11];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        return Append(digits[..written]);
    }

    // Words that hold the length and the first length bytes.
    private static int WordCount(int length) => (length + sizeof(ushort) + 7) / 8;

    // Capacity bytes of text plus one zero byte that stays a terminator.
    [InlineArray(Capacity + 1)]
    private struct Storage
    {
        private byte m_First;
    }
}
