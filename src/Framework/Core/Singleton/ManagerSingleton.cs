using Brambleway.Engine.Scene;

namespace Olvane;

/// <summary>
/// Base of the scene-bound managers. Each manager lives on its own child of the persistent root
/// "ManagerRoot", made on first access of the manager's <c>Instance</c>; the root and its children
/// survive scene loads. Main thread only.
/// </summary>
public abstract class ManagerSingleton : Behaviour
{
    private static SceneObject? m_Root;

    /// <summary>
    /// Makes a new child <paramref name="name"/> of the root (and the root itself when it is missing)
    /// holding a new <typeparamref name="T"/>. It never reuses a child; the caller keeps the component.
    /// </summary>
    protected static T CreateNode<T>(string name)
        where T : Component, new()
    {
        if (SceneObject.IsMissing(m_Root))
        {
            m_Root = new SceneObject("ManagerRoot");
            m_Root.MarkPersistent();
        }
        var node = new SceneObject(name);
        node.SetParent(m_Root);
        return node.AddComponent<T>();
    }

    internal static void ResetRootForTests() => m_Root = null;
}
