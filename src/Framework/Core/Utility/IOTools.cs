using System.Security.Cryptography;
using System.Text;
using Brambleway.Engine.Storage;

namespace Olvane;

/// <summary>
/// File, text-encoding and DES helpers. Text is UTF-8 without a byte-order mark on the way out; on the way
/// in a leading byte-order mark stays in the text as U+FEFF. Failures of the file, encoding and cipher
/// services reach the caller unchanged. Stateless and safe on any thread.
/// </summary>
public class IOTools
{
    // GetBytes never writes a preamble; GetString never strips one and replaces invalid sequences by U+FFFD.
    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The length of an existing file in bytes. Opens the file for reading only.</summary>
    public static long SizeOfFile(string filePath)
    {
        using var handle = File.OpenHandle(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return RandomAccess.GetLength(handle);
    }

    /// <summary>MD5 of the file's bytes as 32 lower-case hexadecimal digits, read as a stream.</summary>
    public static string Md5OfFile(string filePath)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    public static byte[] String2Bytes(string str) => s_Utf8.GetBytes(str);

    public static string Bytes2String(byte[] bytes) => s_Utf8.GetString(bytes);

    /// <summary>Every UTF-8 byte of str as eight binary digits, most significant bit first.</summary>
    public static string String2Binary(string str)
    {
        byte[] bytes = s_Utf8.GetBytes(str);
        return string.Create(bytes.Length * 8, bytes, static (chars, source) =>
        {
            for (int i = 0; i < source.Length; i++)
            {
                for (int bit = 0; bit < 8; bit++)
                    chars[i * 8 + bit] = (source[i] & (0x80 >> bit)) != 0 ? '1' : '0';
            }
        });
    }

    /// <summary>Standard, padded Base64 of the UTF-8 bytes of str, without line breaks.</summary>
    public static string String2Base64(string str) => Convert.ToBase64String(s_Utf8.GetBytes(str));

    public static string Base642String(string str) => s_Utf8.GetString(Convert.FromBase64String(str));

    /// <summary>
    /// Writes content as UTF-8 to folderPath + "/" + fileName, making the folder when missing, through
    /// <see cref="SafeFile"/>: an interrupted write never leaves a half-written file, the file keeps its
    /// permissions, and a symbolic link keeps pointing to the file it names.
    /// </summary>
    public static void SaveFile(string content, string folderPath, string fileName)
    {
        byte[] bytes = s_Utf8.GetBytes(content);
        if (!Directory.Exists(folderPath))
            Directory.CreateDirectory(folderPath);
        SafeFile.WriteAllBytes(folderPath + "/" + fileName, bytes);
    }

    /// <summary>The file's bytes decoded as UTF-8, or "" when there is no file at filePath.</summary>
    public static string ReadFile(string filePath)
    {
        if (!File.Exists(filePath))
            return "";
        return s_Utf8.GetString(File.ReadAllBytes(filePath));
    }

    /// <summary>
    /// DES-CBC with PKCS7 padding; key and initialisation vector are both the UTF-8 bytes of secretKey,
    /// which must be 8 bytes. The ciphertext comes back as upper-case hexadecimal.
    /// </summary>
    public static string EncryptDES(byte[] bytes, string secretKey)
    {
        byte[] key = s_Utf8.GetBytes(secretKey);
        using DES des = CreateDes(key);
        return Convert.ToHexString(des.EncryptCbc(bytes, key, PaddingMode.PKCS7));
    }

    public static string EncryptDES(string content, string secretKey) => EncryptDES(s_Utf8.GetBytes(content), secretKey);

    /// <summary>
    /// The plaintext of a hexadecimal DES ciphertext (either case; a last unpaired digit is ignored),
    /// with the same key rule as <see cref="EncryptDES(byte[], string)"/>.
    /// </summary>
    public static byte[] DecryptDES(string content, string secretKey)
    {
        byte[] cipher = Convert.FromHexString(content.AsSpan(0, content.Length / 2 * 2));
        byte[] key = s_Utf8.GetBytes(secretKey);
        using DES des = CreateDes(key);
        return des.DecryptCbc(cipher, key, PaddingMode.PKCS7);
    }

    // The Key setter refuses anything but 8 bytes, and the weak and semi-weak DES keys.
    private static DES CreateDes(byte[] key)
    {
        DES des = DES.Create();
        try
        {
            des.Key = key;
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }
}
