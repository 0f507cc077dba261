namespace Brambleway.Engine.Scene;

/// <summary>
/// A piece of data or behaviour attached to one <see cref="Scene.SceneObject"/>. Components are made by
/// <see cref="SceneObject.AddComponent{T}"/>, never with <c>new</c> by game code.
/// </summary>
public abstract class Component
{
    private SceneObject? m_Owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => m_Owner ?? throw new InvalidOperationException("component is not attached; use SceneObject.AddComponent");

    public bool IsDestroyed { get; private set; }

    public string Name => SceneObject.Name;

    /// <summary>True for null and for a destroyed component: the engine's test for a missing component.</summary>
    public static bool IsMissing(Component? component) => component is null || component.IsDestroyed;

    /// <summary>Removes this component from its object at once.</summary>
    public void Destroy() => m_Owner?.DestroyComponent(this);

    internal void Attach(SceneObject owner) => m_Owner = owner;

    /// <summary>Runs the component's own end-of-life steps; the object calls it while destroying.</summary>
    internal virtual void Teardown() => IsDestroyed = true;

    /// <summary>Brings callbacks in line with the object's activity; only behaviours have callbacks.</summary>
    internal virtual void RefreshActivation()
    {
    }
}
