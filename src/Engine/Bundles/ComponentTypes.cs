using System.Collections.Concurrent;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// Finds component types by full name in every assembly of the process, those loaded at run time (game
/// code loaded from bytes) included. Found types are remembered; a name not found is looked up again
/// next time, since its assembly may have been loaded meanwhile.
/// </summary>
internal static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> s_Found = new(StringComparer.Ordinal);

    public static Type? Find(string fullName)
    {
        if (s_Found.TryGetValue(fullName, out Type? known))
            return known;
        foreach (System.Reflection.Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type? type = assembly.GetType(fullName, throwOnError: false);
            if (type is not null && typeof(Component).IsAssignableFrom(type) && !type.IsAbstract)
                return s_Found.GetOrAdd(fullName, type);
        }
        return null;
    }
}
