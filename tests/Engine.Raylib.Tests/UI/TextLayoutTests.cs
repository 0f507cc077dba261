/*
 * Checks how TextLayout.Break splits code points into lines, with a measuring function that makes
 * every character 10 wide. The lines come back as ranges, which are turned into text again and
 * joined for comparison.
 */
using System.Text;
using Brambleway.Engine.Raylib.UI;

namespace Brambleway.Engine.Raylib.Tests.UI;

public class TextLayoutTests
{
    [Theory]
    // text, width (every character is 10 wide), wrapping, expected lines joined by "|"
    [InlineData("hello world", 55f, true, "hello|world")]
    [InlineData("hello world", 200f, true, "hello world")]
    [InlineData("hello world", 55f, false, "hello world")]
    [InlineData("a\nb\n\nc", 100f, true, "a|b||c")]
    [InlineData("abcdefghij", 35f, true, "abc|def|ghi|j")]
    [InlineData("你好世界再见", 25f, true, "你好|世界|再见")]
    [InlineData("OK 确定按钮", 45f, true, "OK 确|定按钮")]
    [InlineData("Привет, мир", 80f, true, "Привет,|мир")]
    [InlineData("one  two", 45f, true, "one|two")]
    [InlineData("", 10f, true, "")]
    public void Lines_break_between_words_between_CJK_characters_or_inside_a_word_too_long(string text, float width, bool wrap, string expected)
    {
        // Runes rather than chars, so a character outside the basic plane counts as one.
        int[] codepoints = text.EnumerateRunes().Select(static r => r.Value).ToArray();
        var lines = new List<TextLine>();

        TextLayout.Break(codepoints, width, wrap, static _ => 10f, lines);

        string laidOut = string.Join("|", lines.Select(l => Text(codepoints, l)));
        Assert.Equal(expected, laidOut);
        // Width covers just the characters kept: "hello world" at 55 gives "hello", 5 characters
        // and 50 wide, without the space at the break.
        Assert.All(lines, l => Assert.Equal(l.Length * 10f, l.Width));
    }

    private static string Text(int[] codepoints, TextLine line)
    {
        // Start and Length count code points, so the range is cut from the array and not from the
        // string.
        var builder = new StringBuilder();
        foreach (int c in codepoints.AsSpan(line.Start, line.Length))
            builder.Append(char.ConvertFromUtf32(c));
        return builder.ToString();
    }
}
