using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;

namespace Olvane;

/// <summary>Text helpers: MD5 digest, first-letter capitalising, splitting into integers. Stateless.</summary>
public class StringTools
{
    /// <summary>MD5 of the UTF-8 bytes of str as 32 lower-case hexadecimal digits.</summary>
    public static string Md5OfString(string str) => Convert.ToHexStringLower(MD5.HashData(IOTools.String2Bytes(str)));

    /// <summary>input with its first UTF-16 unit upper-cased by the current culture; none or "" unchanged.</summary>
    [return: NotNullIfNotNull(nameof(input))]
    public static string? CapitalizeFirstLetter(string? input)
    {
        if (string.IsNullOrEmpty(input))
            return input;
        return char.ToUpper(input[0], CultureInfo.CurrentCulture) + input[1..];
    }

    /// <summary>
    /// The whole numbers between the occurrences of splitStr, parsed by the current culture (white space
    /// and a leading sign allowed). An empty, malformed or out-of-range part fails the whole call.
    /// </summary>
    public static int[] Split2Int(string str, string splitStr)
    {
        string[] parts = str.Split(splitStr);
        int[] numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            numbers[i] = int.Parse(parts[i], NumberStyles.Integer, CultureInfo.CurrentCulture);
        return numbers;
    }
}
