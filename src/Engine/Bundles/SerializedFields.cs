/*
 * Finds the field a template value goes into by walking up the component's base types, and caches
 * each answer per type and name, misses included.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Bundles;

/// <summary>The instance fields a template may set on a component, found by name on its type and base types.</summary>
internal static class SerializedFields
{
    private static readonly ConcurrentDictionary<(Type, string), FieldInfo?> s_Fields = new();

    public static FieldInfo? Find(Type componentType, string name) =>
        s_Fields.GetOrAdd((componentType, name), static key => Lookup(key.Item1, key.Item2));

    private static FieldInfo? Lookup(Type type, string name)
    {
        // Stops at the engine's base classes, so templates cannot set their fields.
        for (Type? current = type; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            // GetField on a derived type omits inherited private fields, hence one level at a
            // time.
            FieldInfo? field = current.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null && !field.IsInitOnly)
                return field;
        }
        return null;
    }
}
