using System.Numerics;
using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.Scene;

/// <summary>
/// A node of the scene tree: a name, a unique id (never reused in the process), an active flag, a
/// parent and children, a placement, and components. Made on the current world's main thread.
/// Destroying is immediate: the object and its children are detached, their behaviours get
/// <c>OnDisable</c> and <c>OnDestroy</c>, and from then on <see cref="IsMissing"/> reports them missing.
/// </summary>
public sealed class SceneObject
{
    private static int s_LastId;

    private readonly List<SceneObject> m_Children = new();
    private readonly List<Component> m_Components = new();
    private SceneObject? m_Parent;
    private bool m_ActiveSelf = true;
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private int m_Layer = RenderLayers.Default;

    /// <summary>Makes a new, active top-level object in the current world.</summary>
    public SceneObject(string name = "SceneObject")
        : this(World.Current, name, active: true)
    {
    }

    internal SceneObject(World world, string name, bool active)
        : this(world, name, active, template: false)
    {
    }

    private SceneObject(World world, string name, bool active, bool template)
    {
        ArgumentNullException.ThrowIfNull(name);
        World = world;
        Name = name;
        Id = Interlocked.Increment(ref s_LastId);
        m_ActiveSelf = active;
        IsTemplate = template;
        if (!template)
            world.AddRoot(this);
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>Process-wide identity number; no two objects ever share one.</summary>
    public int Id { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// True for the objects of an asset's template tree: they belong to no scene, are never active in
    /// the hierarchy (so their behaviours get no callbacks) and serve only to be cloned.
    /// </summary>
    public bool IsTemplate { get; }

    /// <summary>Survives <see cref="Engine.World.LoadScene"/> when set on a top-level object.</summary>
    public bool IsPersistent { get; private set; }

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>The render layer (0 to 31, <see cref="RenderLayers"/>) by which cameras choose what to draw.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, RenderLayers.Count);
            m_Layer = value;
        }
    }

    public bool ActiveInHierarchy => !IsTemplate && m_ActiveSelf && !IsDestroyed && (m_Parent is null || m_Parent.ActiveInHierarchy);

    public SceneObject? Parent => m_Parent;

    public IReadOnlyList<SceneObject> Children => m_Children;

    public IReadOnlyList<Component> Components => m_Components;

    /// <summary>Position among the parent's children (or among the world's top-level objects).</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            List<SceneObject> siblings = Siblings;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    // A template root has no siblings: it stands alone outside the scene.
    private List<SceneObject> Siblings => m_Parent?.m_Children ?? (IsTemplate ? [this] : World.RootList);

    /// <summary>True for null and for a destroyed object: the engine's test for a missing object.</summary>
    public static bool IsMissing(SceneObject? obj) => obj is null || obj.IsDestroyed;

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set => m_LocalPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set => m_LocalRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set => m_LocalScale = value;
    }

    /// <summary>Local placement as a matrix (row vectors: scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);

    public Matrix4x4 LocalToWorld => m_Parent is null ? LocalMatrix : LocalMatrix * m_Parent.LocalToWorld;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => m_Parent is null ? m_LocalPosition : Vector3.Transform(m_LocalPosition, m_Parent.LocalToWorld);
        set => m_LocalPosition = m_Parent is null ? value : Vector3.Transform(value, m_Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => m_Parent is null ? m_LocalRotation : Quaternion.Concatenate(m_LocalRotation, m_Parent.Rotation);
        set => LocalRotation = m_Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(m_Parent.Rotation));
    }

    /// <summary>World scale as the product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale => m_Parent is null ? m_LocalScale : m_LocalScale * m_Parent.LossyScale;

    /// <summary>Sets the active flag; behaviours below get their enable or disable callbacks at once.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (m_ActiveSelf == active)
            return;
        m_ActiveSelf = active;
        RefreshSubtree();
    }

    /// <summary>Marks a top-level object to survive scene loads; on a child the mark goes to its root.</summary>
    public void MarkPersistent()
    {
        ThrowIfDestroyed();
        SceneObject root = this;
        while (root.m_Parent is not null)
            root = root.m_Parent;
        root.IsPersistent = true;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the top level), by default keeping
    /// where it stands in the world, so its local placement is recomputed.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        ThrowIfDestroyed();
        if (parent is not null)
        {
            if (parent.IsDestroyed)
                throw new ArgumentException("parent has been destroyed", nameof(parent));
            if (parent.IsTemplate != IsTemplate)
                throw new ArgumentException("a template object and a scene object cannot be parented to each other", nameof(parent));
            if (!IsTemplate && parent.World != World)
                throw new ArgumentException("parent belongs to another world", nameof(parent));
            for (SceneObject? p = parent; p is not null; p = p.m_Parent)
            {
                if (p == this)
                    throw new ArgumentException("an object cannot be parented under itself or its children", nameof(parent));
            }
        }
        if (parent == m_Parent)
            return;
        Matrix4x4 world = LocalToWorld;
        bool wasActive = ActiveInHierarchy;
        Siblings.Remove(this);
        m_Parent = parent;
        Siblings.Add(this);
        if (keepWorldPlacement)
            SetWorldMatrix(world);
        if (wasActive != ActiveInHierarchy)
            RefreshSubtree();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component of a type known only at run time (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        return Attach((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in m_Components)
        {
            if (c is T match)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type) => m_Components.FirstOrDefault(type.IsInstanceOfType);

    public IEnumerable<T> GetComponents<T>()
        where T : class => m_Components.OfType<T>();

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (SceneObject child in m_Children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>A direct child by name, or a descendant by a path of names joined with "/"; inactive ones included.</summary>
    public SceneObject? FindChild(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        SceneObject? node = this;
        foreach (string part in path.Split('/'))
        {
            node = node.m_Children.FirstOrDefault(c => c.Name == part);
            if (node is null)
                return null;
        }
        return node;
    }

    /// <summary>Calls the named method taking one string (or nothing) on every component that has it.</summary>
    public bool SendMessage(string method, string? argument) => MessageDispatcher.Send(this, method, argument);

    /// <summary>A deep copy of this object and its children, made under <paramref name="parent"/> or at the top level.</summary>
    public SceneObject Clone(SceneObject? parent = null)
    {
        ThrowIfDestroyed();
        return SceneCloner.Clone(this, parent);
    }

    /// <summary>Destroys this object and its children now. Destroying twice does nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        Teardown();
        Siblings.Remove(this);
        m_Parent = null;
    }

    internal void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || !m_Components.Remove(component))
            return;
        component.Teardown();
    }

    internal void SetActiveSilently(bool active) => m_ActiveSelf = active;

    /// <summary>Makes an object of a template tree (see <see cref="IsTemplate"/>); asset loaders only.</summary>
    internal static SceneObject CreateTemplate(string name, bool active) => new(World.Current, name, active, template: true);

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"scene object \"{Name}\" has been destroyed");
    }

    private Component Attach(Component component)
    {
        ThrowIfDestroyed();
        component.Attach(this);
        m_Components.Add(component);
        if (component is Behaviour behaviour && !IsTemplate)
            World.Register(behaviour);
        component.RefreshActivation();
        return component;
    }

    private void Teardown()
    {
        foreach (Component component in m_Components.ToArray())
        {
            if (!component.IsDestroyed)
                component.Teardown();
        }
        IsDestroyed = true;
        foreach (SceneObject child in m_Children.ToArray())
            child.Teardown();
    }

    private void RefreshSubtree()
    {
        foreach (Component component in m_Components.ToArray())
            component.RefreshActivation();
        foreach (SceneObject child in m_Children.ToArray())
            child.RefreshSubtree();
    }

    private void SetWorldMatrix(Matrix4x4 world)
    {
        Matrix4x4 local = m_Parent is null ? world : world * m_Parent.WorldToLocal;
        if (Matrix4x4.Decompose(local, out Vector3 scale, out Quaternion rotation, out Vector3 translation))
        {
            m_LocalScale = scale;
            m_LocalRotation = Quaternion.Normalize(rotation);
        }
        m_LocalPosition = translation;
    }
}
