namespace Lamplit.Engine;

/// <summary>A named set of root scene objects. Its behaviours run while it is loaded in a runtime.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    internal Runtime? runtime;

    public Scene(string name) => Name = name;

    /// <summary>The scene's name (for scenes from content, the file name without extension).</summary>
    public string Name { get; }

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>True while loaded in a runtime.</summary>
    public bool IsLoaded => runtime is not null;

    /// <summary>Creates an object at the root of this scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        if (parent is null) return new SceneObject(name, this);
        var o = new SceneObject(name);
        o.Transform.SetParentRaw(parent);
        o.MoveToScene(this);
        return o;
    }

    /// <summary>Finds an object by its path of names from a root ("Room/Table"); null when absent.</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != first || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Every object of the scene, depth first, pre-order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    public override string ToString() => Name;
}
