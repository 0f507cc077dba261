using System.Text.Json;

namespace Brambleway.Engine.Raylib.Tests.UI;

/// <summary>The texts of the launcher's language table, by language tag.</summary>
internal static class LauncherTexts
{
    private static readonly Lazy<Dictionary<string, Dictionary<string, string>>> s_Table =
        new(static () => JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(LauncherScene.LanguageTable)!);

    /// <summary>Every text of every language.</summary>
    public static IEnumerable<string> All => s_Table.Value.Values.SelectMany(static texts => texts.Values);

    /// <summary>The texts of one language by text id, in id order.</summary>
    public static IReadOnlyList<string> Of(string tag) =>
        s_Table.Value.OrderBy(static entry => entry.Key, StringComparer.Ordinal).Select(entry => entry.Value[tag]).ToList();
}
