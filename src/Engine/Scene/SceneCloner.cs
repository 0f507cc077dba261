using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brambleway.Engine.Scene;

/// <summary>
/// Deep copy of an object tree. Components are copied field by field; a field that points at an object
/// or component inside the template is pointed at its counterpart in the clone, anything else (assets,
/// objects outside the template) stays shared. Arrays and lists are copied with their elements remapped.
/// Delegates, other collections and <see cref="NotClonedAttribute"/> fields keep what the clone's
/// constructor gave them. Lifecycle callbacks run only after every field is in place.
/// </summary>
internal static class SceneCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Fields = new();

    public static SceneObject Clone(SceneObject template, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // A template from a bundle belongs to no scene: its clone joins the scene it is made for.
        World world = template.IsTemplate ? parent?.World ?? World.Current : template.World;
        SceneObject root = CopyTree(template, world, map);
        if (parent is not null)
        {
            root.SetParent(parent, keepWorldPlacement: false);
        }
        else if (template.Parent is not null)
        {
            root.Position = template.Position;
            root.Rotation = template.Rotation;
            root.LocalScale = template.LossyScale;
        }
        foreach ((object source, object copy) in map)
        {
            if (source is Component from)
                CopyFields(from, (Component)copy, map);
        }
        if (template.ActiveSelf)
            root.SetActive(true);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, World world, Dictionary<object, object> map)
    {
        // The root is built inactive so that no callback sees a half-copied tree.
        var copy = new SceneObject(world, source.Name, active: false)
        {
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
            Layer = source.Layer,
        };
        map[source] = copy;
        foreach (Component component in source.Components)
        {
            Component added = copy.AddComponent(component.GetType());
            if (component is Behaviour from && added is Behaviour to)
                to.Enabled = from.Enabled;
            map[component] = added;
        }
        foreach (SceneObject child in source.Children)
        {
            SceneObject childCopy = CopyTree(child, world, map);
            childCopy.SetParent(copy, keepWorldPlacement: false);
            childCopy.SetActiveSilently(child.ActiveSelf);
        }
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in FieldsOf(from.GetType()))
            field.SetValue(to, Remap(field.GetValue(from), map));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Array array:
                var arrayCopy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < arrayCopy.Length; i++)
                        arrayCopy.SetValue(Remap(array.GetValue(i), map), i);
                }
                return arrayCopy;
            case IList list when IsGenericList(list.GetType()):
                var listCopy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
                foreach (object? item in list)
                    listCopy.Add(Remap(item, map));
                return listCopy;
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => s_Fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            foreach (FieldInfo field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsCopied(field))
                    fields.Add(field);
            }
        }
        return fields.ToArray();
    });

    private static bool IsCopied(FieldInfo field)
    {
        if (field.IsLiteral || field.IsDefined(typeof(NotClonedAttribute), inherit: false))
            return false;
        Type type = field.FieldType;
        if (typeof(Delegate).IsAssignableFrom(type))
            return false;
        if (type.IsArray || IsGenericList(type))
            return true;
        return !typeof(IEnumerable).IsAssignableFrom(type) || type == typeof(string);
    }

    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
}
