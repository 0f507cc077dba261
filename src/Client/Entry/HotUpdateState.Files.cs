using System.Globalization;
using System.Security.Cryptography;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Storage;
using Olvane;

public sealed partial class HotUpdateState
{
    /// <summary>null when the update check may use the address: https, or http to a loopback host; otherwise why not.</summary>
    internal static string? RefuseAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
            return "not an address: \"" + url + "\"";
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
            return null;
        return "only https addresses (http on this machine alone) are used: \"" + url + "\"";
    }

    private static bool TrySplitVersion(string version, out int[] parts)
    {
        try
        {
            parts = StringTools.Split2Int(version, ".");
            return parts.Length >= 2;
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            parts = [];
            return false;
        }
    }

    private static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }

    /// <summary>The local list, path to MD5 text; a path named twice keeps its last MD5.</summary>
    private static Dictionary<string, string> ReadLocalList()
    {
        var md5ByPath = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(AppConst.AssetBundleRootPath + DecompressionState.FILES_NAME);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return md5ByPath;
        }
        foreach (string line in lines)
        {
            if (!line.Contains('|'))
                continue;
            string[] fields = line.Split('|');
            md5ByPath[fields[0]] = fields[1];
        }
        return md5ByPath;
    }

    /// <summary>
    /// Queues the server's new and changed files. Lines that cannot be used (too few fields, a path outside
    /// the resource root, a size that is not a byte count, a path already queued) are logged and left out of
    /// the list written back, so the local list never claims a file that was not downloaded.
    /// </summary>
    private string[] ReadServerList(string text, Dictionary<string, string> local)
    {
        var kept = new List<string>();
        foreach (string line in text.Split('\n'))
        {
            if (!line.Contains('|'))
            {
                kept.Add(line);
                continue;
            }
            string[] fields = line.Split('|');
            long bytes = -1;
            string? refused = fields.Length < 3 ? "fewer than three fields"
                : ResourcePath.Check(AppConst.AssetBundleRootPath, fields[0], out _) is { } reason ? reason
                : !long.TryParse(fields[2], NumberStyles.Integer, s_English, out bytes) || bytes < 0 ? "the size is not a byte count"
                : m_NeedDownloadFiles.Contains(fields[0]) ? "the path is listed twice"
                : null;
            if (refused is not null)
            {
                Log.Error(ERROR_TAG + "server file-list line \"" + line.TrimEnd('\r') + "\" skipped: " + refused);
                continue;
            }
            kept.Add(line);
            if (local.TryGetValue(fields[0], out string? localMd5) && localMd5 == fields[1])
                continue;
            m_NeedDownloadFiles.Add(fields[0]);
            m_SizeOfNeedDownloadFiles.Add(bytes / 1024f / 1024f);
            m_ExpectedFiles.Add(new ExpectedFile(bytes, fields[1].Trim()));
        }
        return kept.ToArray();
    }

    /// <summary>Puts a download in place, whole, only when its size and MD5 match the list.</summary>
    private static bool StoreDownload(string path, byte[] bytes, ExpectedFile expected)
    {
        string md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
        if (bytes.LongLength != expected.Size || !string.Equals(md5, expected.Md5, StringComparison.OrdinalIgnoreCase))
        {
            Log.Error(ERROR_TAG + "the download of " + path + " does not match the file list (" + bytes.LongLength + " bytes, MD5 " + md5
                + "; expected " + expected.Size + " bytes, MD5 " + expected.Md5 + "); it is not used");
            return false;
        }
        ResourcePath.Check(AppConst.AssetBundleRootPath, path, out string destination);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            SafeFile.WriteAllBytes(destination, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ERROR_TAG + "the download of " + path + " cannot be stored: " + ex.Message);
            return false;
        }
    }

    private static bool WriteAtomically(string path, string text)
    {
        try
        {
            SafeFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ERROR_TAG + path + " cannot be written: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Opens the store page from the server's info file, trimmed, and only when it is an http or https
    /// address. On the desktop the desktop's opener is used; without one the address is shown on the
    /// launcher screen, so the player is not left waiting.
    /// </summary>
    private void OpenStore()
    {
        string url = m_AppstoreUrl.Trim();
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error(ERROR_TAG + "the store address \"" + url + "\" is not an http or https address; it is not opened");
            return;
        }
        if (Device.Info.Id != PlatformId.Desktop)
            Device.OpenUrl(url);
        else if (!DesktopOpener.TryOpen(url))
            ShowAddress(url);
    }

    private static void ShowAddress(string url)
    {
        Log.Info("open url: " + url);
        Screen.SceneObject.SetActive(true);
        Screen.SetStepDescription(url);
    }
}
