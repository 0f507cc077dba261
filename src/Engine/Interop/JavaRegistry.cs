namespace Brambleway.Engine.Interop;

/// <summary>
/// The Java classes this process can reach, by fully qualified name. On the desktop the SDK stand-in
/// fills it at start; tests register classes of their own. Main thread only.
/// </summary>
public static class JavaRegistry
{
    private static readonly Dictionary<string, JavaClassDefinition> s_Classes = new(StringComparer.Ordinal);

    /// <summary>Handles made and not yet released, over all classes.</summary>
    public static int OpenHandles { get; private set; }

    /// <summary>Adds a class, replacing one of the same name; handles already made keep the class they were made for.</summary>
    public static void Register(JavaClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        s_Classes[definition.Name] = definition;
    }

    public static bool Unregister(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_Classes.Remove(name);
    }

    public static bool IsRegistered(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_Classes.ContainsKey(name);
    }

    internal static JavaClassDefinition Resolve(string name) =>
        s_Classes.TryGetValue(name, out JavaClassDefinition? definition) ? definition : throw new JavaClassNotFoundException(name);

    internal static void HandleOpened() => OpenHandles++;

    internal static void HandleReleased() => OpenHandles--;

    internal static void ResetForTests()
    {
        s_Classes.Clear();
        OpenHandles = 0;
    }
}
