/// <summary>An object that knows its pool and hands itself back to it.</summary>
public interface IPoolType
{
    void Recycle2Cache();
}
