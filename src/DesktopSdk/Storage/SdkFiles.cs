using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Storage;

namespace Brambleway.DesktopSdk.Storage;

/// <summary>
/// The desktop SDK's files in one folder. JSON state files are replaced whole through <see cref="SafeFile"/>;
/// a file that cannot be read or written costs a warning, never an exception.
/// </summary>
internal sealed class SdkFiles
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public SdkFiles(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>The parsed file, or null when it does not exist or cannot be read as JSON.</summary>
    public JsonNode? ReadJson(string name)
    {
        string path = PathOf(name);
        if (!File.Exists(path))
            return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop SDK: cannot read {path}: {ex.GetType().Name}");
            return null;
        }
    }

    public void WriteJson(string name, JsonNode node)
    {
        string path = PathOf(name);
        try
        {
            Directory.CreateDirectory(Folder);
            SafeFile.WriteAllText(path, node.ToJsonString(JsonOptions));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop SDK: cannot write {path}: {ex.GetType().Name}");
        }
    }

    /// <summary>Appends one line; false when the file cannot be written.</summary>
    public bool AppendLine(string name, string line)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            File.AppendAllText(PathOf(name), line + "\n");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
