namespace Olvane;

public interface IObjectFactory<T>
{
    T Create();

    /// <summary>Forgets whatever the factory holds.</summary>
    void Clear();
}
