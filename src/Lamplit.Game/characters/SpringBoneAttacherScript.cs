/// <summary>Gives spring-bone components (hair, cloth) the bone of the skeleton they swing from, found by name.</summary>
public class SpringBoneAttacherScript : Behaviour
{
    [AuthoredRecord]
    public class SpringBoneObject
    {
        public string boneName = "";
        public SpringBone? springBone;
        public Transform? targetTransform;
    }

    public SceneObject? targetBoneRootObject;
    public SpringBoneObject[] springBoneObjects = [];

    protected override void OnCreate()
    {
        // Without a root there is nothing to search, so the entries keep the targets and root
        // bones they were given.
        if (targetBoneRootObject.Gone()) return;
        foreach (var entry in springBoneObjects)
        {
            if (entry is null) continue;
            // The result is stored even when the entry has no spring bone, and replaces any
            // authored target.
            entry.targetTransform = BoneSearchScript.searchBone(targetBoneRootObject, entry.boneName);
            if (entry.springBone.Alive())
            {
                // The root is set before the rebuild so that the chain is built from the new bone.
                // A null search result is passed on too.
                entry.springBone.rootBone = entry.targetTransform;
                entry.springBone.RebuildChain();
            }
            Runtime.Log.Info("Search Bone:" + entry.boneName + "/" + (entry.targetTransform?.ToString() ?? ""));
        }
    }
}
