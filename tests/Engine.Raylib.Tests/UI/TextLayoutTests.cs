using System.Globalization;
using Brambleway.Engine.Raylib.UI;

namespace Brambleway.Engine.Raylib.Tests.UI;

public class TextLayoutTests
{
    [Theory]
    // text, width (every character cluster is 10 wide), wrapping, expected lines joined by "|"
    [InlineData("hello world", 55f, true, "hello|world")]
    [InlineData("hello world", 200f, true, "hello world")]
    [InlineData("hello world", 55f, false, "hello world")]
    [InlineData("a\nb\n\nc", 100f, true, "a|b||c")]
    [InlineData("abcdefghij", 35f, true, "abc|def|ghi|j")]
    [InlineData("", 10f, true, "")]
    [InlineData("one  two", 45f, true, "one|two")]
    // Chinese: "。" would start the second line, so "败" goes down with it.
    [InlineData("下载失败。点击确定重试", 40f, true, "下载失|败。点击|确定重试")]
    [InlineData("正在解压游戏资源...", 80f, true, "正在解压游戏资|源...")]
    [InlineData("OK 确定按钮", 45f, true, "OK 确|定按钮")]
    // Japanese: no line starts with "。" nor ends with "「".
    [InlineData("ダウンロードに失敗しました。", 130f, true, "ダウンロードに失敗しまし|た。")]
    [InlineData("再試行は「OK」です", 50f, true, "再試行は|「OK」で|す")]
    // Russian and Latin punctuation stay with their word.
    [InlineData("Ошибка загрузки. Нажмите OK", 170f, true, "Ошибка загрузки.|Нажмите OK")]
    [InlineData("Привет, мир", 80f, true, "Привет,|мир")]
    [InlineData("abcdefgh,", 80f, true, "abcdefg|h,")]
    // Thai: only at the spaces the text has; a word too long is cut between clusters, never inside one.
    [InlineData("ดาวน์โหลดไม่สำเร็จ แตะ ตกลง", 200f, true, "ดาวน์โหลดไม่สำเร็จ แตะ|ตกลง")]
    [InlineData("ดาวน์โหลด", 30f, true, "ดาว|น์โห|ลด")]
    public void Lines_break_where_the_script_and_its_punctuation_allow(string text, float width, bool wrap, string expected)
    {
        (float[] advances, bool[] starts) = TenPerCluster(text);
        var lines = new List<TextLine>();

        TextLayout.Break(text, advances, starts, width, wrap, lines);

        Assert.Equal(expected, string.Join("|", lines.Select(l => text.Substring(l.Start, l.Length))));
        Assert.All(lines, l => Assert.Equal(Clusters(text.Substring(l.Start, l.Length)) * 10f, l.Width));
    }

    private static (float[] Advances, bool[] Starts) TenPerCluster(string text)
    {
        var advances = new float[text.Length];
        var starts = new bool[text.Length];
        for (int i = 0; i < text.Length; i += StringInfo.GetNextTextElementLength(text, i))
        {
            starts[i] = true;
            advances[i] = text[i] == '\n' ? 0f : 10f;
        }
        return (advances, starts);
    }

    private static int Clusters(string text) => new StringInfo(text).LengthInTextElements;
}
