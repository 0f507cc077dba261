/// <summary>An object that lives in a pool while unused.</summary>
public interface IPoolable
{
    /// <summary>True while the object lies in a pool's cache.</summary>
    bool isRecycle { get; set; }

    /// <summary>Clears the object's fields before it is cached.</summary>
    void OnRecycle();
}
