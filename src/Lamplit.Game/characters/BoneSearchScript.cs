/// <summary>Finds a bone of a skeleton by its exact scene-object name.</summary>
public class BoneSearchScript : Behaviour
{
    /// <summary>
    /// Of the transforms of <paramref name="targetObject"/> and its active descendants (the object first, then
    /// depth first), the last one named <paramref name="boneName"/>; null when none or no object is given.
    /// </summary>
    public static Transform? searchBone(SceneObject? targetObject, string boneName)
    {
        if (targetObject.Gone()) return null;
        Transform? found = null;
        foreach (var t in activeTransforms(targetObject))
            if (t.SceneObject.Name == boneName) found = t;
        return found;
    }

    /// <summary>The transforms of <paramref name="root"/> and its active descendants, the root first, then depth first.</summary>
    internal static List<Transform> activeTransforms(SceneObject root)
    {
        var list = new List<Transform>();
        list.Add(root.Transform);
        foreach (var c in root.Transform.Children) collect(c, list);
        return list;
    }

    private static void collect(Transform t, List<Transform> list)
    {
        if (!t.SceneObject.ActiveSelf) return;
        list.Add(t);
        foreach (var c in t.Children) collect(c, list);
    }
}
