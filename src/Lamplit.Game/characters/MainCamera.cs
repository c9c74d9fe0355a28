/// <summary>Finds the transform of the camera the player sees through.</summary>
internal static class MainCamera
{
    /// <summary>The first active object tagged "MainCamera", or null.</summary>
    public static Transform? Find(Runtime runtime)
    {
        foreach (var scene in runtime.Scenes)
            foreach (var root in scene.Roots)
                if (Search(root.Transform) is { } t) return t;
        return null;
    }

    private static Transform? Search(Transform t)
    {
        if (!t.SceneObject.ActiveSelf) return null;
        if (t.SceneObject.Tag == "MainCamera") return t;
        foreach (var c in t.Children)
            if (Search(c) is { } found) return found;
        return null;
    }
}
