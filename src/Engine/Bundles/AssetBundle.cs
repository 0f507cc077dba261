using System.Text.Json;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// A loaded bundle file: a set of named assets, each decoded when first asked for and then kept.
/// <see cref="Unload"/> unloads it together with every object loaded from it: assets then report as
/// missing (<see cref="Asset.IsMissing"/>, <see cref="SceneObject.IsMissing"/>), while objects cloned
/// from its templates stay as they are. Two bundles of one build name cannot be loaded at once.
/// Loading and asking for assets happen on the main thread; only the file read of
/// <see cref="LoadFromFileAsync"/> runs on a worker thread. Failures are logged as errors and give null.
/// </summary>
public sealed class AssetBundle
{
    private static readonly Dictionary<string, AssetBundle> s_Loaded = new(StringComparer.Ordinal);

    private readonly AssetRecord[] m_Assets;
    private readonly object?[] m_Objects;
    private BundleArchive? m_Archive;

    private AssetBundle(BundleContent content)
    {
        Name = content.Index.Name;
        m_Archive = content.Archive;
        m_Assets = content.Index.Assets;
        m_Objects = new object?[m_Assets.Length];
    }

    /// <summary>The build name, such as "ui_login.assetpack".</summary>
    public string Name { get; }

    public bool IsUnloaded => m_Archive is null;

    /// <summary>Whether an asset of this bundle was found damaged when loaded (its data failed its checksum or could not be decoded).</summary>
    public bool IsDamaged { get; private set; }

    /// <summary>The names of the bundle's assets, in index order, each once.</summary>
    public IReadOnlyList<string> AssetNames => m_Assets.Select(static a => a.Name).Distinct().ToArray();

    /// <summary>True for null and for an unloaded bundle.</summary>
    public static bool IsMissing(AssetBundle? bundle) => bundle is null || bundle.IsUnloaded;

    /// <summary>Reads a bundle file now, blocking the caller.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckedFile file;
        try
        {
            file = CheckedFileRead.Read(path);
        }
        catch (Exception ex) when (BundleFile.IsReadFailure(ex))
        {
            Log.Error(BundleFile.DescribeReadFailure(path, ex));
            return null;
        }
        return Register(BundleFile.Parse(file.Bytes, path, file.Sums), path);
    }

    /// <summary>Starts reading a bundle file on a worker thread; the operation is done at the start of a later frame.</summary>
    public static AssetBundleLoadOperation LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new AssetBundleLoadOperation(path, World.Current);
    }

    /// <summary>Loads a bundle from the bytes of a bundle file.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Register(BundleFile.Parse(bytes, "(memory)"), "(memory)");
    }

    /// <summary>Whether the bundle lists an asset of this name.</summary>
    public bool Contains(string name) => m_Assets.Any(a => a.Name == name);

    public T? LoadAsset<T>(string name)
        where T : class => (T?)LoadAsset(name, typeof(T));

    /// <summary>
    /// The asset of this name whose object is a <paramref name="type"/> (several assets may share a name,
    /// such as a texture and its sprite); the same object on every call. Null with an error line when the
    /// bundle has no such asset, holds it under another type, or its data is damaged.
    /// </summary>
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (m_Archive is null)
        {
            Log.Error($"asset bundle \"{Name}\" has been unloaded; \"{name}\" cannot be loaded from it");
            return null;
        }
        int index = Find(name, type);
        if (index < 0)
            return null;
        if (m_Objects[index] is { } loaded)
            return loaded;
        AssetRecord record = m_Assets[index];
        try
        {
            ReadOnlyMemory<byte> data = default;
            if (record.Entry is not null)
                m_Archive.TryRead(record.Entry, out data);
            object asset = AssetDecoder.Decode(this, record, data, template => m_Objects[index] = template);
            m_Objects[index] = asset;
            return asset;
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            IsDamaged = true;
            Log.Error($"asset bundle \"{Name}\": {AssetKinds.ToText(record.Kind)} \"{name}\" is damaged: {ex.Message}");
            return null;
        }
    }

    /// <summary>Unloads the bundle and every object loaded from it. A second call does nothing.</summary>
    public void Unload()
    {
        if (m_Archive is null)
            return;
        m_Archive = null;
        if (s_Loaded.TryGetValue(Name, out AssetBundle? registered) && registered == this)
            s_Loaded.Remove(Name);
        for (int i = 0; i < m_Objects.Length; i++)
        {
            switch (m_Objects[i])
            {
                case Asset asset:
                    asset.Unload();
                    break;
                case SceneObject template:
                    template.Destroy();
                    break;
            }
            m_Objects[i] = null;
        }
    }

    public override string ToString() => Name;

    /// <summary>The loaded bundle of this build name, or null.</summary>
    internal static AssetBundle? FindLoaded(string name) => s_Loaded.GetValueOrDefault(name);

    /// <summary>Makes a parsed bundle a loaded one; null with an error line when its name is taken or parsing failed.</summary>
    internal static AssetBundle? Register(BundleContent? content, string source)
    {
        if (content is null)
            return null;
        if (s_Loaded.ContainsKey(content.Index.Name))
        {
            Log.Error($"asset bundle \"{source}\" cannot be loaded: a bundle named \"{content.Index.Name}\" is loaded already");
            return null;
        }
        var bundle = new AssetBundle(content);
        s_Loaded.Add(bundle.Name, bundle);
        return bundle;
    }

    internal static void ResetForTests()
    {
        foreach (AssetBundle bundle in s_Loaded.Values.ToArray())
            bundle.Unload();
        s_Loaded.Clear();
    }

    private int Find(string name, Type type)
    {
        AssetRecord? named = null;
        for (int i = 0; i < m_Assets.Length; i++)
        {
            if (m_Assets[i].Name != name)
                continue;
            if (type.IsAssignableFrom(AssetKinds.ClrType(m_Assets[i].Kind)))
                return i;
            named ??= m_Assets[i];
        }
        Log.Error(named is null
            ? $"asset bundle \"{Name}\" has no asset \"{name}\""
            : $"asset bundle \"{Name}\": \"{name}\" is a {AssetKinds.ToText(named.Kind)}, not a {type.Name}");
        return -1;
    }
}
