namespace Olvane;

/// <summary>Makes objects with their parameterless constructor; holds nothing.</summary>
public class DefaultFactory<T> : IObjectFactory<T>
    where T : new()
{
    public T Create() => new();

    public void Clear()
    {
    }
}
