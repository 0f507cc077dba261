using System.Security.Cryptography;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Storage;
using Olvane;

public sealed partial class AppLauncher
{
    private readonly HashSet<string> m_DamagedFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// A file of the resource root failed when it was loaded. When the extracted list names it, the mark
    /// of a complete extraction is dropped, so the next start extracts the package again.
    /// </summary>
    /// <returns>whether the next start repairs the file</returns>
    internal bool ForgetExtraction(string relativePath)
    {
        if (FileListEntry.Find(AppConst.AssetBundleRootPath + DecompressionState.FILES_NAME, relativePath) is null)
            return false;
        Preferences.DeleteKey(DecompressionState.EXTRACT_VERSION_KEY);
        return true;
    }

    /// <summary>A bundle file of the resource root gave no bundle, or a damaged asset; one line per file.</summary>
    private void OnResourceUnreadable(string path)
    {
        string root = AppConst.AssetBundleRootPath;
        if (!path.StartsWith(root, StringComparison.Ordinal))
            return;
        string relative = path[root.Length..];
        if (m_DamagedFiles.Add(relative) && ForgetExtraction(relative))
            Log.Error(ERROR_TAG + relative + " in the resource root is missing or damaged" + REPAIR_NOTE);
    }

    /// <summary>Why the game's assembly does not match its line in the extracted list; null when it does or is not listed.</summary>
    private static string? FindDamage(byte[] bytes)
    {
        if (FileListEntry.Find(AppConst.AssetBundleRootPath + DecompressionState.FILES_NAME, HOT_UPDATE_ASSEMBLY_PATH) is not { } listed)
            return null;
        if (listed.Size is { } size && size != bytes.LongLength)
            return bytes.LongLength + " bytes where the file list says " + size;
        if (listed.Md5 is { } md5 && !string.Equals(md5, Convert.ToHexStringLower(MD5.HashData(bytes)), StringComparison.OrdinalIgnoreCase))
            return "its MD5 differs from the file list's";
        return null;
    }
}
