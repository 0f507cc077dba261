namespace Brambleway.PackBuilder;

/// <summary>
/// Full dependency lists from direct ones: for each bundle every bundle it needs, directly or through
/// others, each after its own dependencies, siblings in name order. Bundles that need each other are an error.
/// </summary>
internal static class DependencyOrder
{
    public static Dictionary<string, IReadOnlyList<string>> FullLists(IReadOnlyDictionary<string, SortedSet<string>> direct, List<string> errors)
    {
        var lists = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (string bundle in direct.Keys.Order(StringComparer.Ordinal))
        {
            var order = new List<string>();
            var done = new HashSet<string>(StringComparer.Ordinal);
            var path = new List<string> { bundle };
            if (Visit(bundle, direct, path, done, order, errors))
                lists[bundle] = order;
        }
        return lists;
    }

    private static bool Visit(string bundle, IReadOnlyDictionary<string, SortedSet<string>> direct, List<string> path, HashSet<string> done, List<string> order, List<string> errors)
    {
        foreach (string dependency in direct.GetValueOrDefault(bundle) ?? [])
        {
            if (path.Contains(dependency))
            {
                // Each cycle is reported once, from its first member by name.
                if (path[0] == dependency && path.Min(StringComparer.Ordinal) == dependency)
                    errors.Add($"bundles need each other: {string.Join(" -> ", path.Append(dependency))}");
                return false;
            }
            if (!done.Add(dependency))
                continue;
            path.Add(dependency);
            bool acyclic = Visit(dependency, direct, path, done, order, errors);
            path.RemoveAt(path.Count - 1);
            if (!acyclic)
                return false;
            order.Add(dependency);
        }
        return true;
    }
}
