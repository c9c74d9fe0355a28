namespace Lamplit.Engine;

/// <summary>
/// An entity of the scene graph: a name, a tag, a layer, an active flag, a transform and components.
/// An object belongs to one scene (or to none while it is being built). Hooks of its behaviours run only
/// while its scene is loaded in a runtime.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new();
    private bool selfActive = true;
    internal Scene? sceneRef;

    /// <summary>Creates an object at the root of <paramref name="scene"/> (none: unattached until parented or added).</summary>
    public SceneObject(string name, Scene? scene = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (scene is not null) { sceneRef = scene; scene.roots.Add(this); }
    }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>A free label used by ray casts and lookups ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer index, 0 to 31 (see <see cref="Layers"/> for names).</summary>
    public int Layer { get; set; }

    /// <summary>The scene the object belongs to, or null while unattached.</summary>
    public Scene? Scene => sceneRef;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => selfActive;

    /// <summary>True when this object and every parent are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.selfActive) return false;
            return true;
        }
    }

    /// <summary>The components in the order they were added, the transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Sets the active flag. Behaviours below are enabled or disabled (and created the first time) as their activity changes.</summary>
    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        selfActive = value;
        NotifyHierarchyActivity(was);
    }

    internal void NotifyHierarchyActivity(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActivity(this, now);
    }

    private static void PropagateActivity(SceneObject o, bool active)
    {
        foreach (var c in o.components.ToArray()) if (!c.IsDestroyed) c.OnActiveInHierarchyChanged(active);
        // Children whose own flag is off do not change: they were and stay inactive.
        foreach (var child in o.Transform.children.ToArray())
            if (child.SceneObject.selfActive) PropagateActivity(child.SceneObject, active);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; its creation and enable hooks run at once when the object is active in a loaded scene.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a type known at run time (it needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already constructed component (used by loaders that set fields before the hooks run).</summary>
    public Component AddComponent(Component c, bool runHooks = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        c.Attach(this);
        components.Add(c);
        if (runHooks && sceneRef?.runtime is not null && ActiveInHierarchy) c.OnActiveInHierarchyChanged(true);
        return c;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>All components assignable to <typeparamref name="T"/>, in order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant (depth first, pre-order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.SceneObject.selfActive) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and its descendants, depth first, pre-order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    internal static void Collect<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.selfActive) return;
        foreach (var c in o.components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in o.Transform.children) Collect(child.SceneObject, list, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a parent, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void MoveToScene(Scene? target)
    {
        sceneRef = target;
        foreach (var child in Transform.children) child.SceneObject.MoveToScene(target);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);
}
