using System.Text;

namespace OlvaneSDK;

/// <summary>UTF-8 that refuses invalid UTF-16 (lone surrogates) instead of replacing it, so no text is changed silently.</summary>
internal static class StrictUtf8
{
    public static readonly UTF8Encoding Encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool IsValid(string text)
    {
        try
        {
            Encoding.GetByteCount(text);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
