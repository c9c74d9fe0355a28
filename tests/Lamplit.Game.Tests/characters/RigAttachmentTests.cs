/*
 * Tests the scripts that join separate models into one character: the bone search by name, clothes
 * and hair bound to a body, props hung on a bone, and spring bones given their roots. The scenes
 * are plain object trees or built humanoids whose bones share names, since matching goes by name.
 * Most tests add the scene, step the host where the script needs it, and then check parents and
 * positions.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.Characters;

public class RigAttachmentTests
{
    private static (HeadlessHost host, Scene scene) Make()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Capture();
        return (host, new Scene("rig"));
    }

    [Fact]
    public void SearchBone_TakesTheLastDepthFirstMatch_SkipsInactive_AndHandlesNoObject()
    {
        var (_, scene) = Make();
        var root = scene.CreateObject("Bone");
        var a = scene.CreateObject("A", root.Transform);
        var first = scene.CreateObject("Bone", a.Transform);
        var b = scene.CreateObject("B", root.Transform);
        // Visited after the one under A, so this is the match that must win, over the root's own
        // name as well.
        var last = scene.CreateObject("Bone", b.Transform);
        var hidden = scene.CreateObject("Hidden", root.Transform);
        scene.CreateObject("Bone", hidden.Transform);
        scene.CreateObject("Only", hidden.Transform);
        // Switching off the parent hides the whole branch, including the "Bone" that would
        // otherwise be the last match.
        hidden.SetActive(false);
        var off = scene.CreateObject("Off", root.Transform);
        off.SetActive(false);

        Assert.Same(last.Transform, BoneSearchScript.searchBone(root, "Bone"));
        Assert.Same(a.Transform, BoneSearchScript.searchBone(a, "A")); // the object itself counts
        Assert.Same(first.Transform, BoneSearchScript.searchBone(a, "Bone"));
        Assert.Null(BoneSearchScript.searchBone(root, "Only"));
        Assert.Null(BoneSearchScript.searchBone(root, "Off"));
        Assert.Null(BoneSearchScript.searchBone(root, "bone")); // names match exactly
        Assert.Null(BoneSearchScript.searchBone(null, "Bone"));
    }

    [Fact]
    public void Attach_MovesNamesakesUnderTheFirstBodyBone_KeepingWorldPositions_WithTheBodyScale()
    {
        var (host, scene) = Make();
        var body = scene.CreateObject("Body");
        var spineA = scene.CreateObject("Spine", body.Transform).Transform;
        spineA.LocalPosition = new Vector3(0, 1, 0);
        // A scale other than 1 shows whether the cloth bone takes over the body's scale and
        // whether its world position survives a scaled parent.
        spineA.LocalScale = new Vector3(2, 2, 2);
        var spineB = scene.CreateObject("Spine", body.Transform).Transform;
        var cloth = scene.CreateObject("Coat");
        cloth.Transform.Position = new Vector3(0.5f, 0, 0);
        var clothSpine = scene.CreateObject("Spine", cloth.Transform).Transform;
        clothSpine.LocalPosition = new Vector3(0, 1.2f, 0.1f);
        var odd = scene.CreateObject("Pocket", cloth.Transform).Transform;
        var attacher = scene.CreateObject("Attacher").AddComponent<ClothAttacherScript>();
        host.Runtime.AddScene(scene);

        var before = clothSpine.Position;
        // Two body bones are called Spine, and the first in the list wins, the reverse of
        // searchBone. The coat's root and Pocket have no namesake and stay where they are.
        attacher.attach([body.Transform, spineA, spineB], [cloth.Transform, clothSpine, odd]);
        Assert.Same(spineA, clothSpine.Parent);
        // Moving under a bone at height 1 with scale 2 changes the local position, but the world
        // position must remain (0.5, 1.2, 0.1).
        Assert.Equal(before.X, clothSpine.Position.X, 4);
        Assert.Equal(before.Y, clothSpine.Position.Y, 4);
        Assert.Equal(before.Z, clothSpine.Position.Z, 4);
        Assert.Equal(new Vector3(2, 2, 2), clothSpine.LocalScale);
        Assert.Same(cloth.Transform, odd.Parent);
        Assert.Null(cloth.Transform.Parent);
    }

    [Fact]
    public void Attach_SkipsAPartThatHoldsItsBodyNamesake()
    {
        var (host, scene) = Make();
        var part = scene.CreateObject("Chest");
        // The body bone lies inside the part itself, so hanging the part on it would close a loop
        // in the hierarchy. The part is left alone with a warning.
        var inner = scene.CreateObject("Chest", part.Transform).Transform;
        var attacher = scene.CreateObject("Attacher").AddComponent<ClothAttacherScript>();
        host.Runtime.AddScene(scene);
        attacher.attach([inner], [part.Transform]);
        Assert.Null(part.Transform.Parent);
        Assert.Contains(host.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("ClothAttacher:"));
    }

    [Fact]
    public void ClothAttacher_BindsTopUnderHairAndAccessories_WhenStarted()
    {
        var (host, scene) = Make();
        var character = scene.CreateObject("Mina");
        var body = Humanoid.Build(scene, "Body", character.Transform);
        var hair = Humanoid.Build(scene, "Hair", character.Transform);
        // A bone only the hair has: with no namesake on the body, it can only follow along under
        // the hair's own head.
        var hairStrand = scene.CreateObject("HairBack", hair.Transform.Find("Hips/Spine/Chest/Neck/Head")).Transform;
        var top = Humanoid.Build(scene, "Coat", character.Transform);
        // These bones are looked up before the step because attaching moves them away, after which
        // the same paths no longer lead there from the coat.
        var coatSpine = top.Transform.Find("Hips/Spine")!;
        var coatLeg = top.Transform.Find("Hips/LeftUpperLeg")!;
        var coatHips = top.Transform.Find("Hips")!;
        var scarf = scene.CreateObject("Scarf", character.Transform);
        var scarfNeck = scene.CreateObject("Neck", scarf.Transform).Transform;
        var att = character.AddComponent<ClothAttacherScript>();
        // The null accessory must be skipped without stopping the rest.
        att.bodyObject = body; att.hairObject = hair; att.clothTopObject = top; att.accessaryObjects = [scarf, null];
        var hiddenBody = body.Transform.Find("Hips/LeftUpperLeg")!;
        hiddenBody.SceneObject.SetActive(false);
        host.Runtime.AddScene(scene);
        host.Step();

        var bodyHead = body.Transform.Find("Hips/Spine/Chest/Neck/Head")!;
        // Two levels up, because the strand still hangs on the hair's head, which now hangs on the
        // body's head.
        Assert.Same(bodyHead, hairStrand.Parent!.Parent);
        Assert.Same(body.Transform.Find("Hips/Spine"), coatSpine.Parent);
        Assert.Same(body.Transform.Find("Hips/Spine/Chest/Neck"), scarfNeck.Parent);
        // The body's inactive leg is not a target: the coat's leg stays with the coat's hips.
        Assert.Same(coatHips, coatLeg.Parent);
        Assert.Same(body.Transform.Find("Hips"), coatHips.Parent);
    }

    [Fact]
    public void ClothAttacher_WithoutBody_DoesNothing()
    {
        var (host, scene) = Make();
        var hair = Humanoid.Build(scene, "Hair");
        var att = scene.CreateObject("A").AddComponent<ClothAttacherScript>();
        att.hairObject = hair;
        host.Runtime.AddScene(scene);
        host.Step();
        // No body means no targets, so the hair's skeleton keeps its own parent.
        Assert.Same(hair.Transform, hair.Transform.Find("Hips")!.Parent);
    }

    [Fact]
    public void ObjectBoneAttacher_HangsPropsAtTheBoneWithTheOffset_SkipsMissing()
    {
        var (host, scene) = Make();
        var body = Humanoid.Build(scene, "Oskar");
        // Moves the body off the origin, so a prop placed at its bone can't be mistaken for one
        // left near zero.
        body.Transform.Position = new Vector3(3, 0, 0);
        var bag = scene.CreateObject("MailBag");
        bag.Transform.Position = new Vector3(10, 10, 10);
        var lost = scene.CreateObject("Lost");
        lost.Transform.Position = new Vector3(1, 2, 3);
        var att = scene.CreateObject("Att").AddComponent<ObjectBoneAttacherScript>();
        // Kept in a variable so that its targetTransform can be checked later; the bone Chest
        // exists, and only the object is missing.
        var noObject = new ObjectBoneAttacherScript.ObjectBoneAttach { boneName = "Chest" };
        att.targetObject = body;
        att.objectBoneAttaches =
        [
            noObject,
            new() { boneName = "RightHand", attachObject = bag, adjustmentLocalPosition = new Vector3(0, -0.1f, 0) },
            new() { boneName = "Tail", attachObject = lost },
        ];
        host.Runtime.AddScene(scene);
        host.Step();
        var hand = body.Transform.Find("Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand")!;
        Assert.Same(hand, bag.Transform.Parent);
        // The offset replaces the bag's old place: nothing of (10, 10, 10) is carried over.
        Assert.Equal(new Vector3(0, -0.1f, 0), bag.Transform.LocalPosition);
        // The bone that was found is also written back into the entry.
        Assert.Same(hand, att.objectBoneAttaches[1].targetTransform);
        Assert.Null(noObject.targetTransform); // skipped without a search
        Assert.Null(lost.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), lost.Transform.Position);
    }

    [Fact]
    public void SpringBoneAttacher_SetsRootsAndRebuilds_AndLogsEachSearch()
    {
        var (host, scene) = Make();
        var body = Humanoid.Build(scene, "Mina");
        var strand = scene.CreateObject("HairBack", body.Transform.Find("Hips/Spine/Chest/Neck/Head")).Transform;
        scene.CreateObject("HairTip", strand).Transform.LocalPosition = new Vector3(0, -0.2f, -0.05f);
        var holder = scene.CreateObject("Springs");
        var s1 = holder.AddComponent<SpringBone>();
        var s2 = holder.AddComponent<SpringBone>();
        // Given a root beforehand, so that the failed search for Ponytail can be seen to clear it.
        s2.rootBone = strand;
        var att = holder.AddComponent<SpringBoneAttacherScript>();
        att.targetBoneRootObject = body;
        att.springBoneObjects = [new() { boneName = "HairBack", springBone = s1 }, new() { boneName = "Ponytail", springBone = s2 }];
        host.Runtime.AddScene(scene);

        // No step has run yet: adding the scene is enough for the roots to be set and the chains
        // rebuilt.
        Assert.Same(strand, s1.rootBone);
        // The strand has one child, HairTip, and that gives one particle.
        Assert.Equal(1, s1.ParticleCount);
        Assert.Null(s2.rootBone);
        Assert.Equal(0, s2.ParticleCount);
        var lines = host.Runtime.Log.Entries.Where(e => e.Text.StartsWith("Search Bone:")).Select(e => e.Text).ToList();
        // The found bone follows the slash, and a failed search leaves that place empty. The order
        // is that of the list.
        Assert.Equal(["Search Bone:HairBack/HairBack (Transform)", "Search Bone:Ponytail/"], lines);
        // Nothing is asserted afterwards; the frames only have to pass without an exception while
        // one spring bone has no root.
        host.Run(3);
    }
}
