using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.HotUpdate;

/// <summary>
/// Runs game code that arrives as bytes: loads an assembly into the default load context, so that it binds
/// to the framework assemblies already loaded instead of private copies; finds a type in it; attaches that
/// type to a scene object. Also takes the extra metadata that a hot-update runtime on an ahead-of-time
/// compiled player needs to run generic code over the player's own assemblies.
/// <para>
/// This runtime compiles everything just in time, so such metadata adds nothing to what can run here: the
/// image is validated (a readable assembly, one the app was built with, not given before) and its name is
/// recorded, so the answers match those of a player that needs it. Main thread only.
/// </para>
/// </summary>
public static class HotUpdateRuntime
{
    private static readonly HashSet<string> s_MetadataLoaded = new(StringComparer.OrdinalIgnoreCase);
    private static Dictionary<string, string>? s_PlatformAssemblies;

    /// <summary>Names of the assemblies whose extra metadata has been taken, in no order.</summary>
    public static IReadOnlyCollection<string> LoadedMetadata => s_MetadataLoaded;

    /// <summary>
    /// Loads an assembly image into the default load context. Loading the same image again (same name and
    /// module version id) gives the assembly already loaded.
    /// </summary>
    /// <exception cref="BadImageFormatException">the bytes are not an assembly image</exception>
    /// <exception cref="FileLoadException">another assembly of the same name is already loaded</exception>
    public static Assembly LoadAssembly(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        (AssemblyName name, Guid mvid) = ReadIdentity(bytes) ?? throw new BadImageFormatException("the bytes are not an assembly image");
        foreach (Assembly loaded in AssemblyLoadContext.Default.Assemblies)
        {
            // The default context holds one assembly per simple name.
            if (!string.Equals(loaded.GetName().Name, name.Name, StringComparison.OrdinalIgnoreCase))
                continue;
            if (loaded.ManifestModule.ModuleVersionId == mvid)
                return loaded;
            throw new FileLoadException($"another assembly named {name.Name} is already loaded", name.FullName);
        }
        using var stream = new MemoryStream(bytes, writable: false);
        return AssemblyLoadContext.Default.LoadFromStream(stream);
    }

    /// <summary>The type of that full name (namespace included; a type without namespace by its bare name), or null.</summary>
    public static Type? FindType(Assembly assembly, string typeName)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(typeName);
        return assembly.GetType(typeName, throwOnError: false);
    }

    /// <summary>Adds a new component of <paramref name="type"/> to <paramref name="target"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="type"/> is not a concrete component type</exception>
    public static Component AttachComponent(SceneObject target, Type type)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.AddComponent(type);
    }

    /// <summary>
    /// Takes the extra metadata of one of the app's ahead-of-time compiled assemblies from its image.
    /// <see cref="MetadataMode.SuperSet"/> accepts any build of that assembly; <see cref="MetadataMode.Consistent"/>
    /// only the very build the app runs with (same module version id).
    /// </summary>
    public static MetadataLoadResult LoadMetadataForAotAssembly(byte[] bytes, MetadataMode mode)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!Enum.IsDefined(mode))
            return MetadataLoadResult.InvalidMode;
        if (ReadIdentity(bytes) is not var (name, mvid) || name.Name is not { Length: > 0 } simpleName)
            return MetadataLoadResult.BadImage;
        if (!PlatformAssemblies.TryGetValue(simpleName, out string? builtWith))
            return MetadataLoadResult.NotAheadOfTimeAssembly;
        if (mode == MetadataMode.Consistent && ReadFileIdentity(builtWith)?.Mvid != mvid)
            return MetadataLoadResult.NotAheadOfTimeAssembly;
        return s_MetadataLoaded.Add(simpleName) ? MetadataLoadResult.Success : MetadataLoadResult.AlreadyLoaded;
    }

    internal static void ResetForTests() => s_MetadataLoaded.Clear();

    /// <summary>The assemblies the app was built with (the runtime's trusted platform list): simple name to file.</summary>
    private static Dictionary<string, string> PlatformAssemblies => s_PlatformAssemblies ??= ReadPlatformAssemblies();

    private static Dictionary<string, string> ReadPlatformAssemblies()
    {
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string list = AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? string.Empty;
        foreach (string path in list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            files.TryAdd(Path.GetFileNameWithoutExtension(path), path);
        return files;
    }

    private static (AssemblyName Name, Guid Mvid)? ReadFileIdentity(string path)
    {
        try
        {
            return ReadIdentity(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static (AssemblyName Name, Guid Mvid)? ReadIdentity(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = new PEReader(stream);
            if (!reader.HasMetadata)
                return null;
            MetadataReader metadata = reader.GetMetadataReader();
            if (!metadata.IsAssembly)
                return null;
            AssemblyName name = metadata.GetAssemblyDefinition().GetAssemblyName();
            Guid mvid = metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
            return (name, mvid);
        }
        catch (Exception ex) when (ex is BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
