public interface IPool<T>
{
    T Allocate();

    /// <summary>Gives an object back; true when the pool kept it.</summary>
    bool Recycle(T obj);
}
