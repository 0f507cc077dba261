using System.Collections.Concurrent;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// Ids of shader property names. A name gets its id on its first look-up and keeps it for the life of
/// the process (ids are not reset between tests, so nothing may rely on their values). Names are
/// compared exactly. Thread-safe.
/// </summary>
public static class ShaderProperty
{
    /// <summary>The standard per-instance object-to-world matrix.</summary>
    public const string ObjectToWorldName = "_ObjectToWorld";

    /// <summary>The standard per-instance world-to-object matrix.</summary>
    public const string WorldToObjectName = "_WorldToObject";

    private static readonly ConcurrentDictionary<string, int> s_Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> s_Names = new();
    private static readonly object s_Lock = new();

    /// <summary>The id of <paramref name="name"/> (1 or more).</summary>
    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (s_Ids.TryGetValue(name, out int id))
            return id;
        lock (s_Lock)
        {
            if (s_Ids.TryGetValue(name, out id))
                return id;
            id = s_Ids.Count + 1;
            s_Names[id] = name;
            s_Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name behind <paramref name="id"/>, or null for an id never handed out.</summary>
    public static string? NameOf(int id) => s_Names.TryGetValue(id, out string? name) ? name : null;
}
