/*
 * Loads the authored characters into a small scene and checks their skinning, attachments, faces,
 * gaze and animation. Load copies the needed content folders to a temporary root, writes a scene
 * with a camera and the characters prefab there, and returns a host with that scene loaded. The
 * tests then run frames, at sixty to the second, and look objects up by path, so renaming an
 * object in the content breaks them. Dispose removes the temporary root after each test.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.Characters;

/// <summary>The demo's characters as authored in content: they load, bind their parts and animate their faces.</summary>
public sealed class CharacterContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every test its own folder
    /// and parallel runs do not collide.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "lamplit-characters-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which is swallowed so
        // that cleaning up cannot fail a test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // Found from this source file, so that builds with their output elsewhere find it too.
    private static string RepoContent([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // The walk goes upwards from the source folder first and then from the binaries' folder,
        // and stops at the first directory holding the solution file. The compiler fills in the
        // path because the caller passes no argument.
        foreach (var start in new[] { Path.GetDirectoryName(here), AppContext.BaseDirectory })
            for (var d = start is null ? null : new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Lamplit.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content folder was not found above " + here);
    }

    /// <summary>
    /// File.Copy does not overwrite, so the target must not hold these files yet; it also needs the
    /// directory to exist, hence the creation first.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    private (HeadlessHost host, Scene scene) Load()
    {
        var content = RepoContent();
        Copy(Path.Combine(content, "characters"), Path.Combine(root, "characters"));
        Copy(Path.Combine(content, "variables"), Path.Combine(root, "variables")); // the characters' display names
        Copy(Path.Combine(content, "events"), Path.Combine(root, "events")); // what a click on Mina moves on,
        Copy(Path.Combine(content, "textures"), Path.Combine(root, "textures")); // with the events' pictures
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.Copy(Path.Combine(content, "prefabs", "characters.yaml"), Path.Combine(root, "prefabs", "characters.yaml"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Test.yaml"), """
            objects:
              - name: Main Camera
                tag: MainCamera
                position: [0, 1.5, -2]
                components:
                  - type: Camera
              - include: prefabs/characters.yaml
            """);
        var host = new HeadlessHost(new Runtime(seed: 3));
        // Capturing starts before the scene loads, so the later checks for entries other than Info
        // cover loading as well.
        host.Runtime.Log.Capture();
        var library = new ContentLibrary(root, GameSession.ContentTypes);
        host.Runtime.SceneSource = library;
        host.Runtime.LoadScene("Test");
        return (host, host.Runtime.Scenes[0]);
    }

    [Fact]
    public void Mina_IsOneSkinnedModel_SwingsHerPonytail_Blinks_AndLooksAtTheCamera()
    {
        var (host, scene) = Load();
        var model = scene.Find("Mina/Model")!;
        var eyes = model.GetComponent<FaceScript>()!.materialFace!;
        var seen = new HashSet<string>();
        // The handler is attached before the run and reads the texture at every rendered frame,
        // because a blink is too short to be caught by looking once at the end.
        host.Rendered += _ => seen.Add(eyes.mainTexture!.AssetPath);
        host.Run(60 * 8);

        // Body, hair and coat are skinned to the one skeleton the rig drives.
        var rig = model.GetComponent<HumanoidRig>()!;
        var chest = rig.GetBone(HumanBone.Chest)!;
        Assert.Equal("Mina/Model/Armature/Hips/Spine/Chest", chest.Path);
        foreach (var part in new[] { "Body", "Hair", "Coat" })
        {
            var skin = scene.Find("Mina/Model/" + part)!.GetComponent<SkinnedMeshRenderer>()!;
            // Sharing the same chest object, not just a bone of that name, proves that the three
            // parts follow one skeleton.
            Assert.Contains(chest, skin.bones);
            Assert.All(skin.bones, b => Assert.StartsWith("Mina/Model/Armature/", b!.Path));
        }
        // The eyes are drawn by the face material that the face script changes.
        Assert.Contains(scene.Find("Mina/Model/Body")!.GetComponents<SkinnedMeshRenderer>(), r => r.material == eyes);
        Assert.Equal(3, model.GetComponent<SpringBone>()!.ParticleCount);
        Assert.Contains("characters/textures/mina/eyes_nomal_2.png", seen); // shut at least once in eight seconds
        Assert.Contains("characters/textures/mina/eyes_nomal_0.png", seen);

        var ik = model.GetComponent<IKControl>()!;
        // After eight seconds the look-at weight must have risen all the way to 1, or the head
        // angle below would measure a half-finished turn.
        Assert.Equal(1f, ik.nowWeight);
        var toCamera = scene.Find("Main Camera")!.Transform.Position - rig.GetBone(HumanBone.Head)!.Position;
        Assert.True(RigMath.Angle(rig.HeadForward, toCamera) < 45f, $"head turned {RigMath.Angle(rig.HeadForward, toCamera)} degrees away from the camera");

        var face = model.GetComponent<FaceScript>()!;
        // The tags must be spelled as in the content, "nomal" included, since each is compared
        // with the faceTag of the face it selects.
        foreach (var tag in new[] { "smile", "worried", "surprised", "nomal" })
        {
            face.changeFace(tag);
            Assert.Equal(tag, face.nowFaceControlSO!.faceTag);
        }
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains(host.Runtime.Log.Entries, e => e.Text == "Search Bone:HairTail/HairTail (Transform)");
    }

    [Fact]
    public void Oskar_WhenShown_CarriesTheBag_HidesHisCapByType_AndWavesWithACrossFade()
    {
        var (host, scene) = Load();
        var oskar = scene.Find("Oskar")!;
        Assert.False(oskar.ActiveSelf);
        // Oskar is authored inactive, so his scripts start only now; the three frames let them
        // hang the bag and strap on his bones.
        oskar.SetActive(true);
        host.Run(3);
        // The bag is looked up at its place under the hips; if it was not attached there, the
        // comparison fails with "missing" instead of a null reference.
        Assert.Equal("Hips", scene.Find("Oskar/Model/Armature/Hips/MailBag") is { } bag ? bag.Transform.Parent!.SceneObject.Name : "missing");
        Assert.Equal("Chest", BoneSearchScript.searchBone(oskar, "BagStrap")!.Parent!.SceneObject.Name);
        var anim = scene.Find("Oskar/Model")!.GetComponent<Animator>()!;
        var head = anim.GetBoneTransform(HumanBone.Head)!;
        var cap = scene.Find("Oskar/Model/Cap")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Contains(head, cap.bones);

        var character = oskar.GetComponent<CharacterScript>()!;
        // The "noCap" type hides the bag together with the cap, and "withBag" brings both back.
        character.setType("noCap");
        // The cap's renderer is on the part, not under the bones: hiding the part hides the cap, the head stays.
        Assert.False(cap.IsActiveAndEnabled);
        Assert.True(head.SceneObject.ActiveInHierarchy);
        Assert.False(scene.Find("Oskar/Model/Armature/Hips/MailBag")!.ActiveSelf);
        character.setType("withBag");
        Assert.True(cap.IsActiveAndEnabled);
        Assert.True(scene.Find("Oskar/Model/Armature/Hips/MailBag")!.ActiveSelf);

        var hand = anim.GetBoneTransform(HumanBone.RightHand)!;
        // The resting height is read before the trigger, as the wave is judged by how far the hand
        // rises above it.
        float restY = hand.Position.Y;
        anim.SetTrigger("Emote");
        host.Run(2);
        Assert.True(anim.IsInTransition(0)); // the wave fades in over the idle
        // Fifty frames after the trigger, about 0.8 s, the fade is over and the wave is the
        // current state; 120 frames later it has gone back to Idle without another trigger.
        host.Run(48);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Emote"));
        Assert.True(hand.Position.Y > restY + 0.5f, "the right hand is raised in the wave");
        host.Run(120);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));

        character.faceScript!.changeFace("nervous");
        character.lookAt(true, true);
        host.Run(30);
        // Only the start of the path is compared, because the animated mouth changes its picture
        // from frame to frame.
        Assert.StartsWith("characters/textures/oskar/mouth_nervous_", character.faceScript.materialMouth!.mainTexture!.AssetPath);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void TheModelLighthouseLampTurns()
    {
        var (host, scene) = Load();
        var lamp = scene.Find("ModelLighthouse/Lamp")!.Transform;
        // One step lets the lamp's script start before the first direction is read.
        host.Step();
        var before = lamp.Forward;
        host.Run(90); // a quarter of a six-second turn
        // A six-second turn is 60 degrees a second, so 90 frames or 1.5 s give 90. Precision 0
        // rounds to whole degrees, and the angle has no sign, so the direction of the turn is not
        // checked.
        Assert.Equal(90f, RigMath.Angle(before, lamp.Forward), 0);
    }
}
