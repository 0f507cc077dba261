/*
 * Compares Crc32.Compute with known CRC-32 results for ASCII texts; 0xCBF43926 for "123456789" is
 * the standard check value of this polynomial.
 */
using Brambleway.Engine.Bundles;

namespace Brambleway.Engine.Tests.Bundles;

public class Crc32Tests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void The_checksums_of_the_zip_polynomial(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Compute(System.Text.Encoding.ASCII.GetBytes(text)));
}
