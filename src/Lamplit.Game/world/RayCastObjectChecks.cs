/// <summary>The load-time checks the clickable kinds share: what the pointer and their windows need in the scene.</summary>
internal static class RayCastObjectChecks
{
    /// <summary>The pointer finds an object by the collider on the object itself.</summary>
    public static IEnumerable<(string Field, string Problem)> Collider(RayCastObjectBase o)
    {
        if (o.SceneObject.GetComponent<Collider>() is null)
            yield return ("type", $"'{o.SceneObject.Transform.Path}' has no collider, so the pointer can never find it; expected a collider (BoxCollider, SphereCollider, CapsuleCollider...) on the same object");
    }

    /// <summary>A window the object opens must be somewhere in the scene (inactive counts: it may be shown later).</summary>
    public static IEnumerable<(string Field, string Problem)> Window<TWindow>(RayCastObjectBase o, string what) where TWindow : Component
    {
        var scene = o.SceneObject.Scene;
        if (scene is null) yield break;
        if (!scene.AllObjects().Any(x => x.GetComponent<TWindow>() is not null))
            yield return ("type", $"'{o.SceneObject.Transform.Path}' opens the {what}, but the scene has no {typeof(TWindow).Name}; expected the {what} in the scene (an include of the file that builds it)");
    }

    /// <summary>Makes the close-up view live while a window is open: start raises it, end hands back.</summary>
    public static (Action? Start, Action? End) CloseUp(VirtualCamera? camera)
    {
        if (camera.Gone()) return (null, null);
        return (() => { if (camera.Alive()) camera.priority = 999; }, () => { if (camera.Alive()) camera.priority = 0; });
    }
}
