using System.Text.Json;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;

namespace Brambleway.Engine.Storage;

/// <summary>
/// String key-value store kept in one file, "preferences.json", in the persistent data folder. Every
/// change is written at once through <see cref="SafeFile"/>, so a crash leaves either the old or the
/// new file. Before each replace the file being replaced, when it was read back whole, is kept as
/// "preferences.json.bak". A file that cannot be read (missing, empty, cut short, not an object of
/// texts) is reported with one line and the backup is used and written back as the file; the damaged
/// file is kept as "preferences.json.damaged", so nothing is wiped without a trace. Main thread only.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";
    public const string BackupFileName = FileName + ".bak";
    public const string DamagedFileName = FileName + ".damaged";

    private static Dictionary<string, string>? s_Values;
    private static string? s_LoadedFrom;

    // Whether the file on disk is known to be whole, and so worth keeping as the backup when replaced.
    private static bool s_FileIsGood;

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

    /// <summary>Stores a text under a key. Texts with a lone surrogate are refused: the file would hold another text.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfNotStorable(key, nameof(key));
        ThrowIfNotStorable(value, nameof(value));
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
        s_FileIsGood = false;
    }

    private static Dictionary<string, string> Values
    {
        get
        {
            string path = FilePath;
            if (s_Values is null || s_LoadedFrom != path)
            {
                s_Values = Load(path, out bool fromBackup);
                s_LoadedFrom = path;
                // Written back at once, so the next start reads a whole file and says nothing.
                if (fromBackup)
                    Save();
            }
            return s_Values;
        }
    }

    private static Dictionary<string, string> Load(string path, out bool fromBackup)
    {
        s_FileIsGood = false;
        fromBackup = false;
        string backup = Beside(path, BackupFileName);
        if (!File.Exists(path))
        {
            if (!File.Exists(backup))
                return Empty();
            Log.Warning($"preferences: {path} is missing; using the last good copy {backup}");
            if (!TryRead(backup, out Dictionary<string, string>? kept, out string? why))
                return Unreadable(backup, why);
            fromBackup = true;
            return kept;
        }
        if (TryRead(path, out Dictionary<string, string>? values, out string? problem))
        {
            s_FileIsGood = true;
            return values;
        }
        KeepDamaged(path);
        if (!File.Exists(backup))
        {
            Log.Error($"preferences: cannot read {path} ({problem}) and there is no earlier copy; starting empty");
            return Empty();
        }
        if (!TryRead(backup, out Dictionary<string, string>? previous, out string? backupProblem))
        {
            Log.Error($"preferences: cannot read {path} ({problem}) nor its copy {backup} ({backupProblem}); starting empty");
            return Empty();
        }
        Log.Error($"preferences: cannot read {path} ({problem}); using the last good copy {backup}");
        fromBackup = true;
        return previous;
    }

    private static bool TryRead(string path, out Dictionary<string, string> values, out string? problem)
    {
        values = Empty();
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0)
            {
                problem = "the file is empty";
                return false;
            }
            if (JsonSerializer.Deserialize<Dictionary<string, string>>(bytes) is not { } read)
            {
                problem = "the file holds null, not an object of texts";
                return false;
            }
            values = new Dictionary<string, string>(read, StringComparer.Ordinal);
            problem = null;
            return true;
        }
        catch (JsonException ex)
        {
            // The reader's message may quote the file's text; only the position is named.
            problem = ex.LineNumber is { } line ? $"not an object of texts at line {line + 1}, byte {ex.BytePositionInLine}" : "not an object of texts";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        return false;
    }

    private static Dictionary<string, string> Unreadable(string path, string? problem)
    {
        Log.Error($"preferences: cannot read {path} ({problem}); starting empty");
        return Empty();
    }

    private static void KeepDamaged(string path)
    {
        try
        {
            File.Copy(path, Beside(path, DamagedFileName), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: cannot keep a copy of the damaged {path}: {ex.Message}");
        }
    }

    private static void Save()
    {
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The backup is taken first: a crash between the two writes leaves the old file and its copy.
            if (s_FileIsGood && File.Exists(path))
                SafeFile.WriteAllBytes(Beside(path, BackupFileName), File.ReadAllBytes(path));
            SafeFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(s_Values));
            s_FileIsGood = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: cannot write {path}: {ex.Message}");
        }
    }

    private static void ThrowIfNotStorable(string text, string name)
    {
        if (text.AsSpan().ContainsAnyInRange('\ud800', '\udfff') && !IsValidUtf16(text))
            throw new ArgumentException("the text holds a lone surrogate, which the preferences file cannot store", name);
    }

    private static bool IsValidUtf16(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }

    private static string Beside(string path, string fileName) => Path.Combine(Path.GetDirectoryName(path)!, fileName);

    private static Dictionary<string, string> Empty() => new(StringComparer.Ordinal);
}
