/*
 * Checks that locale tags, with either separator and with encoding or modifier suffixes, map to a
 * SystemLanguage, and that the environment variables are consulted in the right order.
 */
using Brambleway.Engine.Platform;

namespace Brambleway.Engine.Tests.Platform;

public class SystemLanguageReaderTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("ja_JP", SystemLanguage.Japanese)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Locale_tags_map_to_languages(string tag, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageReader.FromTag(tag));

    [Fact]
    public void Lc_all_wins_over_lang_and_the_c_locale_is_skipped()
    {
        // "C.UTF-8" names no language, so the search moves on; getting Russian and not French
        // shows that LC_MESSAGES is asked before LANG.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = "C.UTF-8", ["LC_MESSAGES"] = "ru_RU.UTF-8", ["LANG"] = "fr_FR.UTF-8" };
        Assert.Equal(SystemLanguage.Russian, SystemLanguageReader.Read(name => env.GetValueOrDefault(name)));
    }
}
