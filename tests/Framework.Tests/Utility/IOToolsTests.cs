/*
 * Tests the text, file and DES helpers of IOTools against values worked out by other tools. The
 * text helpers all go through UTF-8, so lengths and digests count bytes and not characters. The
 * file tests work in a temporary folder and pin down which calls throw for a missing file and
 * which do not. The DES tests check both directions and then each kind of bad input, with the
 * exception type telling a bad key, a bad digit and a bad ciphertext apart.
 */
using System.Security.Cryptography;
using System.Text;

namespace Olvane.Tests.Utility;

// Expected digests, Base64 texts and ciphertexts come from md5sum, base64 and
// "openssl enc -des-cbc -K <hex key> -iv <hex key>", and from the RFC 1321 and RFC 4648 test suites.
public sealed class IOToolsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees files left by
    /// another.
    /// </summary>
    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    [Theory]
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foo", "Zm9v")]
    [InlineData("foob", "Zm9vYg==")]
    [InlineData("fooba", "Zm9vYmE=")]
    [InlineData("foobar", "Zm9vYmFy")]
    [InlineData("中文", "5Lit5paH")]
    [InlineData("héllo wörld", "aMOpbGxvIHfDtnJsZA==")]
    public void Base64_matches_the_published_vectors_both_ways(string text, string base64)
    {
        // Three bytes become four digits, and a shorter last group is filled up with "=". "foob"
        // has four bytes, so its last group holds one byte and ends in "==", while "中文" has six
        // bytes and needs no padding.
        Assert.Equal(base64, IOTools.String2Base64(text));
        Assert.Equal(text, IOTools.Base642String(base64));
    }

    [Fact]
    public void Base642String_of_text_that_is_not_base64_fails()
    {
        Assert.Throws<FormatException>(() => IOTools.Base642String("Zm9v!"));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("A", "01000001")]
    [InlineData("Az", "0100000101111010")]
    [InlineData("é", "1100001110101001")]
    public void String2Binary_writes_eight_digits_per_utf8_byte(string text, string binary)
    {
        // Leading zeros are kept, so 0x41 gives 01000001. "é" is one character but two bytes, C3
        // A9, and gives sixteen digits.
        Assert.Equal(binary, IOTools.String2Binary(text));
    }

    [Fact]
    public void Text_is_utf8_both_ways_and_bytes_that_are_not_become_the_replacement_character()
    {
        Assert.Equal([0x41, 0xE4, 0xB8, 0xAD, 0xF0, 0x9F, 0x98, 0x80], IOTools.String2Bytes("A中😀"));
        Assert.Equal("A中😀", IOTools.Bytes2String([0x41, 0xE4, 0xB8, 0xAD, 0xF0, 0x9F, 0x98, 0x80]));
        // The byte 0xFF cannot occur in UTF-8. It is replaced on its own, without an exception,
        // and its neighbours survive.
        Assert.Equal("A\uFFFDB", IOTools.Bytes2String([0x41, 0xFF, 0x42]));
    }

    [Fact]
    public void Md5OfFile_matches_md5sum_and_the_digest_of_the_same_text()
    {
        string path = m_Folder.File("digest.txt");
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("message digest"));

        Assert.Equal("f96b697d7cb7938d525a2f31aaf161d0", IOTools.Md5OfFile(path));
        // Both helpers have to agree on lower-case hex digits as well as on the hash, since the
        // strings are compared exactly.
        Assert.Equal(StringTools.Md5OfString("message digest"), IOTools.Md5OfFile(path));
    }

    [Fact]
    public void Md5OfFile_of_a_missing_file_fails()
    {
        Assert.Throws<FileNotFoundException>(() => IOTools.Md5OfFile(m_Folder.File("missing.txt")));
    }

    [Fact]
    public void SizeOfFile_gives_the_length_and_fails_for_a_missing_file()
    {
        string path = m_Folder.File("sized.bin");
        File.WriteAllBytes(path, new byte[1234]);

        Assert.Equal(1234, IOTools.SizeOfFile(path));
        Assert.Throws<FileNotFoundException>(() => IOTools.SizeOfFile(m_Folder.File("missing.bin")));
    }

    [Fact]
    public void SizeOfFile_needs_no_write_access()
    {
        // A running executable cannot be opened for writing, not even by an administrator.
        string running = Environment.ProcessPath!;
        // Proves the premise first: if this file could be opened for writing, the size check below
        // would say nothing about the access SizeOfFile asks for.
        Assert.ThrowsAny<IOException>(() => File.Open(running, FileMode.Open, FileAccess.ReadWrite).Dispose());

        Assert.Equal(new FileInfo(running).Length, IOTools.SizeOfFile(running));
    }

    [Fact]
    public void ReadFile_of_a_missing_file_is_empty()
    {
        // Unlike Md5OfFile and SizeOfFile, ReadFile does not throw here, so a caller cannot tell a
        // missing file from an empty one.
        Assert.Equal("", IOTools.ReadFile(m_Folder.File("missing.txt")));
    }

    [Fact]
    public void ReadFile_keeps_a_leading_byte_order_mark()
    {
        string path = m_Folder.File("bom.txt");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, 0xE4, 0xB8, 0xAD]);

        // EF BB BF decodes to U+FEFF and stays in the text. File.ReadAllText would drop it, so it
        // cannot stand in for ReadFile here.
        Assert.Equal("\uFEFF中", IOTools.ReadFile(path));
    }

    [Fact]
    public void SaveFile_makes_missing_folders_and_writes_utf8_without_byte_order_mark()
    {
        string folder = Path.Combine(m_Folder.Path, "a", "b");

        IOTools.SaveFile("中文", folder, "text.txt");

        Assert.Equal(new byte[] { 0xE4, 0xB8, 0xAD, 0xE6, 0x96, 0x87 }, File.ReadAllBytes(Path.Combine(folder, "text.txt")));
    }

    [Fact]
    public void SaveFile_twice_leaves_only_the_second_content_and_no_temporary_file()
    {
        // The first text is the longer one, so writing over it without cutting the file would
        // leave its tail behind the second.
        IOTools.SaveFile("first, and longer than the second", m_Folder.Path, "twice.txt");
        IOTools.SaveFile("second", m_Folder.Path, "twice.txt");

        Assert.Equal("second", IOTools.ReadFile(m_Folder.File("twice.txt")));
        Assert.Equal([m_Folder.File("twice.txt")], Directory.GetFileSystemEntries(m_Folder.Path));
    }

    [Fact]
    public void SaveFile_failures_reach_the_caller_and_leave_no_temporary_file()
    {
        // A folder already has the target's name, so the file cannot be put there. The second call
        // fails because SaveFile makes the folder it is given, but not one that is part of the
        // file name.
        Directory.CreateDirectory(m_Folder.File("taken"));

        Assert.ThrowsAny<IOException>(() => IOTools.SaveFile("content", m_Folder.Path, "taken"));
        Assert.Throws<DirectoryNotFoundException>(() => IOTools.SaveFile("content", m_Folder.Path, "missing/file.txt"));

        Assert.Equal([m_Folder.File("taken")], Directory.GetFileSystemEntries(m_Folder.Path));
    }

    [Theory]
    [InlineData("", "12345678", "4431CC0267954866")]
    [InlineData("abcdefgh", "12345678", "5134BBF0E2EC6374FF8563FF6A6D758B")]
    [InlineData("1234567", "12345678", "623D0BC8B598964A")]
    [InlineData("Hello, Brambleway!", "12345678", "DB9414F48E49BEC039BA335423BABE1B1A66FEEAE0A83961")]
    [InlineData("中文测试", "12345678", "775A2ADE3523D377AD3F8E212F2D71CF")]
    [InlineData("The quick brown fox", "Olv@ne#1", "E875934602A1BC00EBE4BE126343061FAC7A1EEAB48CB258")]
    public void DES_matches_openssl_and_decrypts_back(string plain, string key, string cipher)
    {
        Assert.Equal(cipher, IOTools.EncryptDES(plain, key));
        Assert.Equal(cipher, IOTools.EncryptDES(Encoding.UTF8.GetBytes(plain), key));
        Assert.Equal(plain, IOTools.Bytes2String(IOTools.DecryptDES(cipher, key)));
        // Lower-case digits are accepted, and a single digit left over at the end is ignored. The
        // padding fills the text up to the next multiple of eight bytes and adds a whole block
        // when it already fits: "1234567" gives 16 digits, "abcdefgh" 32.
        Assert.Equal(plain, IOTools.Bytes2String(IOTools.DecryptDES(cipher.ToLowerInvariant() + "F", key)));
    }

    [Theory]
    [InlineData("1234567")]
    [InlineData("123456789")]
    [InlineData("1234567中")]
    public void DES_refuses_a_key_that_is_not_eight_bytes(string key)
    {
        // The length is counted in UTF-8 bytes: "1234567中" has eight characters but ten bytes.
        Assert.Throws<ArgumentException>(() => IOTools.EncryptDES("text", key));
        Assert.Throws<ArgumentException>(() => IOTools.DecryptDES("4431CC0267954866", key));
    }

    [Fact]
    public void DES_refuses_a_weak_key()
    {
        // Each character is one byte in UTF-8, so the key passes the length rule and is refused
        // only as one of the known weak keys of DES.
        string weak = new('\u0001', 8);

        Assert.ThrowsAny<CryptographicException>(() => IOTools.EncryptDES("text", weak));
        Assert.ThrowsAny<CryptographicException>(() => IOTools.DecryptDES("4431CC0267954866", weak));
    }

    [Theory]
    [InlineData("4431CC02679548G6")]
    [InlineData("4431 C02679548 6")]
    public void DecryptDES_refuses_a_character_that_is_not_hexadecimal(string cipher)
    {
        // Both texts have 16 characters, so the length is not what fails. The spaces stand where
        // the first digit of a pair belongs, and .NET's hex number parsing would let such a
        // leading space through.
        Assert.Throws<FormatException>(() => IOTools.DecryptDES(cipher, "12345678"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("4431CC02679548")]
    [InlineData("4431CC0267954867")]
    public void DecryptDES_refuses_a_ciphertext_of_wrong_length_or_padding(string cipher)
    {
        // Here the digits are valid and the decryption itself fails. Fourteen digits make seven
        // bytes, which is no whole block, and changing the last byte from 66 to 67 spoils the
        // padding.
        Assert.ThrowsAny<CryptographicException>(() => IOTools.DecryptDES(cipher, "12345678"));
    }
}
