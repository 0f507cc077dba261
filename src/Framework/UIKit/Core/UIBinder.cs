using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;

/// <summary>
/// Lets a panel's script reach the objects of its panel by name: <see cref="names"/>[i] names
/// <see cref="monos"/>[i], both set with the panel's content. Also keeps values of the script's own by key.
/// </summary>
public class UIBinder : Component
{
    public List<string>? names = new();

    /// <summary>Components, scene objects or assets.</summary>
    public object?[]? monos = [];

    /// <summary>A flag for the game code; the binder does not use it.</summary>
    public bool isDestroyed;

    [NotCloned]
    private readonly Dictionary<string, object?> cache = new();

    /// <summary>The number of bound objects (of <see cref="monos"/>, whatever <see cref="names"/> holds).</summary>
    public int Length => monos?.Length ?? 0;

    /// <summary>
    /// The object at the first position of <paramref name="n"/>; null when the name is not listed, when
    /// its position has no object, or when the object was destroyed or unloaded.
    /// </summary>
    public object? Get(string n)
    {
        int index = names?.IndexOf(n) ?? -1;
        if (index < 0 || monos is null || index >= monos.Length)
            return null;
        return monos[index] switch
        {
            SceneObject obj when SceneObject.IsMissing(obj) => null,
            Component component when Component.IsMissing(component) => null,
            Asset asset when Asset.IsMissing(asset) => null,
            var bound => bound,
        };
    }

    /// <summary><see cref="Get"/> when the object is a T; else null.</summary>
    public T? GetByType<T>(string n)
        where T : class => Get(n) as T;

    public bool HasKey(string key) => names?.Contains(key) ?? false;

    /// <summary>Keeps <paramref name="v"/> under <paramref name="k"/>, replacing what was kept there.</summary>
    public void SaveCache(string k, object? v)
    {
        ArgumentNullException.ThrowIfNull(k);
        cache[k] = v;
    }

    /// <summary>The value kept under <paramref name="k"/>; null when none was.</summary>
    public object? GetCache(string k)
    {
        ArgumentNullException.ThrowIfNull(k);
        return cache.GetValueOrDefault(k);
    }
}
