/*
 * Checks a 64-byte text value that holds at most 61 bytes of UTF-8 and is cut between characters,
 * not inside one. Texts arrive by conversion from a string or by successive Append calls, and the
 * tests hold both routes to the same result. The boolean from Append tells whether the whole value
 * went in.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Brambleway.Engine.Collections;

namespace Brambleway.Engine.Tests.Collections;

public class FixedText64Tests
{
    [Fact]
    public void Occupies_exactly_64_bytes() => Assert.Equal(64, Unsafe.SizeOf<FixedText64>());

    /// <summary>
    /// The limit counts bytes, not characters: 21 times a 3-byte character is 63 bytes, so 20 of
    /// them (60 bytes) stay and the last byte is left unused.
    /// </summary>
    [Theory]
    [InlineData("a", 61, 61)]
    [InlineData("a", 62, 61)]
    [InlineData("é", 31, 30)]
    [InlineData("路", 21, 20)]
    [InlineData("😀", 16, 15)]
    public void A_long_text_is_cut_at_the_last_whole_character(string unit, int repeat, int kept)
    {
        FixedText64 text = string.Concat(Enumerable.Repeat(unit, repeat));

        Assert.Equal(string.Concat(Enumerable.Repeat(unit, kept)), text.ToString());
        Assert.Equal(Encoding.UTF8.GetByteCount(unit) * kept, text.Length);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(-1, "-1")]
    [InlineData(1234567890, "1234567890")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Appends_integers_in_decimal(int value, string expected)
    {
        var text = new FixedText64("n=");

        Assert.True(text.Append(value));
        Assert.Equal("n=" + expected, text.ToString());
    }

    [Fact]
    public void A_built_key_equals_the_same_key_given_as_a_string()
    {
        var built = new FixedText64();
        built.Append(3);
        built.Append("_0_"u8);
        built.Append(-2);
        FixedText64 given = "3_0_-2";

        Assert.True(built == given);
        Assert.Equal(given.GetHashCode(), built.GetHashCode());
        Assert.Equal("3_0_-2", built.ToString());
    }

    [Fact]
    public void Equality_compares_length_and_bytes()
    {
        Assert.NotEqual<FixedText64>("a", "a\0");
        Assert.NotEqual<FixedText64>("ab", "ba");
        Assert.Equal<FixedText64>("", new FixedText64());
        Assert.True(new FixedText64().IsEmpty);
    }

    [Fact]
    public void An_append_that_does_not_fit_reports_it_and_keeps_whole_characters()
    {
        FixedText64 text = new string('x', 58);

        // 58 + 2 bytes leave room for one more, but the euro sign needs three, so it is dropped
        // whole after a and b went in.
        Assert.False(text.Append("ab€"u8));
        Assert.Equal(new string('x', 58) + "ab", text.ToString());
        // One byte is left, so the digit 1 goes in and the rest is lost: an append that returns
        // false can still change the text.
        Assert.False(text.Append(12345));
        Assert.Equal(61, text.Length);
        Assert.EndsWith("ab1", text.ToString());
    }
}
