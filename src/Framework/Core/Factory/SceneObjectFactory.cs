using Brambleway.Engine.Scene;

namespace Olvane;

/// <summary>Clones a template scene object at the top level of the scene. Main thread only.</summary>
public class SceneObjectFactory : IObjectFactory<SceneObject?>
{
    protected SceneObject? m_Template;

    public SceneObjectFactory(SceneObject? obj) => m_Template = obj;

    /// <summary>A new clone of the template; none once the template is forgotten or destroyed.</summary>
    public SceneObject? Create() => SceneObject.IsMissing(m_Template) ? null : m_Template!.Clone();

    /// <summary>Forgets the template.</summary>
    public void Clear() => m_Template = null;
}
