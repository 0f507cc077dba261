using System.Text;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// Where a line may break: after spaces, and between two characters of a script written without spaces
/// between words (Chinese, Japanese, Korean), but never before closing punctuation nor after opening
/// punctuation, so "。" never starts a line and "「" never ends one. Thai, written without spaces
/// between words as well, breaks only at the spaces its texts have.
/// </summary>
internal static class LineBreakRules
{
    private const string Closing = "。，、．：；！？」』）〕】》〉｝］〗〙〛｣‥…・ー々ゝゞヽヾ)]},.;:!?’”»›‼⁇⁈⁉";
    private const string Opening = "「『（〔【《〈｛［〖〘〚｢([{‘“«‹¿¡";

    /// <summary>Scripts written without spaces, in which a line may break between any two characters.</summary>
    public static bool BreaksAnywhere(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    public static bool IsSpace(char c) => c is ' ' or '\u3000' or '\t';

    public static bool IsClosing(int codepoint) => codepoint <= 0xFFFF && Closing.Contains((char)codepoint);

    public static bool IsOpening(int codepoint) => codepoint <= 0xFFFF && Opening.Contains((char)codepoint);

    /// <summary>Whether a line may end just before text index <paramref name="index"/> (a cluster start after the line's first character).</summary>
    public static bool MayBreakBefore(string text, int index)
    {
        int current = CodepointAt(text, index);
        int previous = Before(text, index);
        if (IsClosing(current) || IsOpening(previous) || IsSpace(text[index]))
            return false;
        return IsSpace(text[index - 1]) || BreaksAnywhere(previous) || BreaksAnywhere(current);
    }

    /// <summary>Whether a line that must break inside a word may break before <paramref name="index"/> without a punctuation mark out of place.</summary>
    public static bool MayCutBefore(string text, int index) =>
        !IsClosing(CodepointAt(text, index)) && !IsOpening(Before(text, index));

    /// <summary>The codepoint at <paramref name="index"/>; a lone surrogate stands for itself.</summary>
    public static int CodepointAt(string text, int index) => Rune.TryGetRuneAt(text, index, out Rune rune) ? rune.Value : text[index];

    private static int Before(string text, int index)
    {
        int at = char.IsLowSurrogate(text[index - 1]) && index >= 2 ? index - 2 : index - 1;
        return Rune.TryGetRuneAt(text, at, out Rune rune) ? rune.Value : text[index - 1];
    }
}
