/*
 * Finds methods by name through reflection, remembers the result per component type and name, and
 * calls them in component order; what a called method throws is reported to the world and the
 * remaining components still get the message.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Scene;

/// <summary>Delivers a named message with one string argument to the components of an object.</summary>
internal static class MessageDispatcher
{
    /// <summary>
    /// A null value records that the type has no such method, so failed searches are not repeated
    /// either.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_Methods = new();

    public static bool Send(SceneObject target, string method, string? argument)
    {
        ArgumentNullException.ThrowIfNull(method);
        bool delivered = false;
        // Iterates over a copy because a called method may add or remove components; one added
        // meanwhile misses this message.
        foreach (Component component in target.Components.ToArray())
        {
            if (component.IsDestroyed)
                continue;
            MethodInfo? info = s_Methods.GetOrAdd((component.GetType(), method), static key => Find(key.Item1, key.Item2));
            if (info is null)
                continue;
            // Set before the call, so a method that throws still counts as delivered.
            delivered = true;
            try
            {
                info.Invoke(component, info.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                target.World.Report(ex.InnerException);
            }
        }
        return delivered;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbs type by type since reflection hides a base type's private methods. The nearest
        // type wins: a derived Hit() is chosen over a base Hit(string).
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            MethodInfo? withString = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, [typeof(string)]);
            if (withString is not null)
                return withString;
            MethodInfo? bare = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (bare is not null)
                return bare;
        }
        return null;
    }
}
