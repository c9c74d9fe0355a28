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

    /// <summary>A talk a click starts must exist, or the click would end in a warning and nothing else.</summary>
    public static IEnumerable<(string Field, string Problem)> Talk(RayCastObjectBase o, string field, string message)
    {
        if (string.IsNullOrEmpty(message)) yield break;
        var scene = o.SceneObject.Scene;
        if (scene is null) yield break;
        if (!scene.AllObjects().Any(x => x.GetComponents<MyCommands.MyTalkCommands>().Any(t => string.Equals(t.message, message, StringComparison.Ordinal))))
            yield return (field, $"no talk script (MyTalkCommands) in the scene has message '{message}' (compared exactly, case included); expected the message of a talk script, or \"\" for none");
    }

    /// <summary>Makes the close-up view live while a window is open: start raises it, end hands back.</summary>
    public static (Action? Start, Action? End) CloseUp(VirtualCamera? camera)
    {
        if (camera.Gone()) return (null, null);
        return (() => { if (camera.Alive()) camera.priority = 999; }, () => { if (camera.Alive()) camera.priority = 0; });
    }
}
