namespace Lamplit.Engine;

/// <summary>A part of a scene object. Every component belongs to exactly one scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;
    // The live set this component is in, and its slot there (see LiveSet).
    internal object? liveSet;
    internal int liveSlot = -1;

    /// <summary>The scene object this component is on.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object");

    /// <summary>The transform of the scene object this component is on.</summary>
    public Transform Transform => SceneObject.Transform;

    internal void Attach(SceneObject o) { owner = o; Name = o.Name; }

    /// <summary>Shortcut for <see cref="SceneObject.GetComponent{T}"/> on this component's object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Shortcut for <see cref="SceneObject.GetComponentInChildren{T}"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shortcut for <see cref="SceneObject.GetComponentInParent{T}"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Shortcut for <see cref="SceneObject.GetComponentsInChildren{T}"/>.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once when the component is destroyed (before it answers "gone").</summary>
    internal virtual void OnComponentDestroyed() { }

    /// <summary>Called when the component's object becomes active or inactive in the hierarchy (behaviours use it).</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active) { }

    /// <summary>Copies the component's fields onto a fresh instance for cloning; references are remapped by the caller.</summary>
    internal virtual Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.RenewInstanceId();
        c.liveSet = null;
        c.liveSlot = -1;
        return c;
    }
}
