using System.Text.Json;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;

namespace Brambleway.Engine.Storage;

/// <summary>
/// String key-value store kept in one file, "preferences.json", in the persistent data folder. Every
/// change is written at once and atomically (a temporary file beside it, then a rename), so a crash
/// leaves either the old or the new file. Main thread only.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static Dictionary<string, string>? s_Values;
    private static string? s_LoadedFrom;

    public static string FilePath => Path.Combine(Device.Info.PersistentDataPath, FileName);

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.ContainsKey(key);
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Values[key] = value;
        Save();
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.Remove(key))
            Save();
    }

    internal static void ResetForTests()
    {
        s_Values = null;
        s_LoadedFrom = null;
    }

    private static Dictionary<string, string> Values
    {
        get
        {
            string path = FilePath;
            if (s_Values is null || s_LoadedFrom != path)
            {
                s_Values = Load(path);
                s_LoadedFrom = path;
            }
            return s_Values;
        }
    }

    private static Dictionary<string, string> Load(string path)
    {
        if (!File.Exists(path))
            return new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path));
            return values is null ? new(StringComparer.Ordinal) : new(values, StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: cannot read {path}: {ex.Message}");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private static void Save()
    {
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temporary = path + ".tmp";
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(s_Values));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: cannot write {path}: {ex.Message}");
        }
    }
}
