/*
 * Pins three string helpers, an MD5 digest in lower-case hex, raising the first letter and
 * splitting text into integers, with tables that include empty, null, non-ASCII and out-of-range
 * input.
 */
namespace Olvane.Tests.Utility;

public sealed class StringToolsTests
{
    // The RFC 1321 test suite, then two non-ASCII texts digested by md5sum.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    [InlineData("héllo wörld", "ed0c22cc110ede12327851863c078138")]
    public void Md5OfString_matches_the_published_digests(string text, string digest)
    {
        Assert.Equal(digest, StringTools.Md5OfString(text));
    }

    /// <summary>
    /// The rest of the text stays as it is: hELLO becomes HELLO, not Hello. A digit has no upper
    /// case, and null comes back as null.
    /// </summary>
    [Theory]
    [InlineData("hello world", "Hello world")]
    [InlineData("hELLO", "HELLO")]
    [InlineData("Already", "Already")]
    [InlineData("1st", "1st")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void CapitalizeFirstLetter_raises_only_the_first_character(string? input, string? expected)
    {
        Assert.Equal(expected, StringTools.CapitalizeFirstLetter(input));
    }

    /// <summary>
    /// The separator is a whole string taken literally, so -- splits as one mark. A part may have
    /// blanks around it and a sign.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", ".", new[] { 1, 2, 3 })]
    [InlineData("10", ".", new[] { 10 })]
    [InlineData(" 4 .-5.+6 ", ".", new[] { 4, -5, 6 })]
    [InlineData("10--20--2147483647", "--", new[] { 10, 20, int.MaxValue })]
    public void Split2Int_parses_every_part_in_order(string text, string separator, int[] expected)
    {
        Assert.Equal(expected, StringTools.Split2Int(text, separator));
    }

    /// <summary>
    /// An empty part is an error and is not skipped, and an empty text counts as one such part.
    /// 2147483648 is one above int.MaxValue. Assert.Throws wants the exact exception type, so the
    /// two kinds of failure stay apart.
    /// </summary>
    [Theory]
    [InlineData("1..3", typeof(FormatException))]
    [InlineData("1.2.", typeof(FormatException))]
    [InlineData("", typeof(FormatException))]
    [InlineData("1.x", typeof(FormatException))]
    [InlineData("1.2147483648", typeof(OverflowException))]
    public void Split2Int_fails_as_a_whole_on_a_bad_part(string text, Type error)
    {
        Assert.Throws(error, () => StringTools.Split2Int(text, "."));
    }
}
