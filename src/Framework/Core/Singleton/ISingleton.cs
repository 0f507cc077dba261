/// <summary>A plain singleton: <see cref="OnSingletonInit"/> runs once on each new instance, right after construction.</summary>
public interface ISingleton
{
    void OnSingletonInit();
}
