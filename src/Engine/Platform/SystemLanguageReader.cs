/*
 * Turns a locale name into one of the languages the game distinguishes. Read takes the first
 * variable that names a real locale, or else the UI culture's name, and both go through FromTag,
 * so they follow the same mapping. The lookup is passed in as a delegate, so callers can supply
 * their own values.
 */
using System.Globalization;

namespace Brambleway.Engine.Platform;

/// <summary>
/// Reads the user's language from the environment (LC_ALL, LC_MESSAGES, LANG, as POSIX orders them),
/// falling back to the UI culture the process started with. Call it before any culture is forced.
/// </summary>
public static class SystemLanguageReader
{
    private static readonly string[] s_Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static SystemLanguage Read(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        foreach (string name in s_Variables)
        {
            string? value = environment(name);
            // "C", "POSIX" and forms such as "C.UTF-8" name no language, so the next variable is
            // tried. Any other value ends the search, even one that maps to Unknown.
            if (!string.IsNullOrEmpty(value) && value is not "C" and not "POSIX" && !value.StartsWith("C.", StringComparison.Ordinal))
                return FromTag(value);
        }
        return FromTag(CultureInfo.CurrentUICulture.Name);
    }

    public static SystemLanguage ReadFromProcess() => Read(Environment.GetEnvironmentVariable);

    /// <summary>Maps a locale such as "zh_CN.UTF-8", "zh-Hant-TW" or "pt-BR" to a language.</summary>
    public static SystemLanguage FromTag(string tag)
    {
        // Drops the encoding and modifier and unifies separators and case: "zh_CN.UTF-8" becomes
        // "zh-cn".
        string clean = tag.Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        string[] parts = clean.Split('-', StringSplitOptions.RemoveEmptyEntries);
        // An empty tag, such as the invariant culture's name, leaves no parts.
        if (parts.Length == 0)
            return SystemLanguage.Unknown;
        return parts[0] switch
        {
            "zh" => Chinese(parts),
            "ar" => SystemLanguage.Arabic,
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            _ => SystemLanguage.Unknown,
        };
    }

    private static SystemLanguage Chinese(string[] parts)
    {
        // The first recognised subtag wins, so in "zh-Hans-HK" the script decides before the
        // region and gives ChineseSimplified.
        foreach (string part in parts.Skip(1))
        {
            switch (part)
            {
                case "hans" or "cn" or "sg":
                    return SystemLanguage.ChineseSimplified;
                case "hant" or "tw" or "hk" or "mo":
                    return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }
}
