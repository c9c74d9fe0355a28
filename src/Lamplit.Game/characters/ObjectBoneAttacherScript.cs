/*
 * On start, looks up each entry's bone by name through one shared skeleton object, then reparents
 * and places the prop; an entry lacking a prop or a bone is skipped.
 */
using System.Numerics;

/// <summary>Hangs props on named bones of a skeleton when the scene starts, with an offset in the bone's space.</summary>
public class ObjectBoneAttacherScript : Behaviour
{
    [AuthoredRecord]
    public class ObjectBoneAttach
    {
        public string boneName = "";
        /// <summary>
        /// Overwritten by OnStart with the result of the name search, so a value set beforehand is
        /// lost.
        /// </summary>
        public Transform? targetTransform;
        public SceneObject? attachObject;
        public Vector3 adjustmentLocalPosition;
    }

    public SceneObject? targetObject;
    public ObjectBoneAttach[] objectBoneAttaches = [];

    protected override void OnStart()
    {
        foreach (var entry in objectBoneAttaches)
        {
            if (entry is null || entry.attachObject.Gone()) continue;
            entry.targetTransform = BoneSearchScript.searchBone(targetObject, entry.boneName);
            var bone = entry.targetTransform;
            if (bone is null) continue;
            var prop = entry.attachObject.Transform;
            // Parenting a prop beneath itself or its own descendant would close a loop in the
            // hierarchy.
            if (isSelfOrAncestor(prop, bone))
            {
                Runtime.Log.Warning($"ObjectBoneAttacher: '{prop.Path}' is or holds bone '{bone.Path}' and stays where it is");
                continue;
            }
            prop.SetParent(bone, keepWorld: true);
            // Snaps position only; the prop keeps its world rotation from before.
            prop.Position = bone.Position;
            // Local position is zero after the snap, so the offset becomes the whole local
            // position, along the bone's axes.
            prop.LocalPosition += entry.adjustmentLocalPosition;
        }
    }

    private static bool isSelfOrAncestor(Transform t, Transform of)
    {
        for (var p = of; p is not null; p = p.Parent) if (p == t) return true;
        return false;
    }
}
