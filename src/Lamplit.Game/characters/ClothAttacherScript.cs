/// <summary>
/// Binds separately made parts (clothes, hair, accessories) to the body when the scene starts: each part bone
/// named like a body bone is moved under that body bone, so the part follows the body's animation.
/// </summary>
public class ClothAttacherScript : Behaviour
{
    public SceneObject? bodyObject;
    public SceneObject? hairObject;
    public SceneObject? clothTopObject;
    public SceneObject? clothUnderObject;
    public SceneObject?[] accessaryObjects = [];

    protected override void OnStart()
    {
        if (bodyObject.Gone()) return;
        var body = BoneSearchScript.activeTransforms(bodyObject).ToArray();
        attachPart(body, clothTopObject);
        attachPart(body, clothUnderObject);
        attachPart(body, hairObject);
        foreach (var a in accessaryObjects) attachPart(body, a);
    }

    private void attachPart(Transform[] body, SceneObject? part)
    {
        if (part.Gone()) return;
        attach(body, BoneSearchScript.activeTransforms(part).ToArray());
    }

    public void attach(Transform[] bodyTransforms, Transform[] targetTransforms)
    {
        foreach (var target in targetTransforms)
        {
            if (target.Gone()) continue;
            Transform? bone = null;
            foreach (var b in bodyTransforms)
                if (b.Alive() && b.SceneObject.Name == target.SceneObject.Name) { bone = b; break; }
            if (bone is null) continue;
            // A part that holds the body (or is the body) cannot go under it.
            if (isSelfOrAncestor(target, bone))
            {
                Runtime.Log.Warning($"ClothAttacher: '{target.Path}' is or holds body bone '{bone.Path}' and stays where it is");
                continue;
            }
            target.SetParent(bone, keepWorld: true);
            target.LocalScale = bone.LocalScale;
        }
    }

    private static bool isSelfOrAncestor(Transform t, Transform of)
    {
        for (var p = of; p is not null; p = p.Parent) if (p == t) return true;
        return false;
    }
}
