/// <summary>Makes a plain singleton: constructs it and runs its <see cref="ISingleton.OnSingletonInit"/>.</summary>
public static class SingletonCreator
{
    public static T Create<T>()
        where T : class, ISingleton, new()
    {
        var instance = new T();
        instance.OnSingletonInit();
        return instance;
    }
}
