/*
 * Checks how a character object passes orders on to its parts, with small scenes run in a headless
 * host. Each test builds its objects first and then adds the scene to the runtime, because that is
 * when CharacterScript looks for the IKControl and FaceScript beneath it. The tests then call
 * setType, lookAt or mouth and read the state left on the children.
 */
namespace Lamplit.Game.Tests.Characters;

public class CharacterScriptTests
{
    [Theory]
    [InlineData("B", true, true, false, true)]
    [InlineData("A", true, true, true, false)]
    [InlineData("C", true, true, false, false)]
    [InlineData("A", false, true, false, false)]
    [InlineData("B", false, true, true, true)]
    public void SetType_ShowsTheMatchingSet_AndTheOppositeOfOthers(string type, bool activeA, bool activeB, bool expectA, bool expectB)
    {
        var host = new HeadlessHost();
        var scene = new Scene("c");
        var root = scene.CreateObject("Oskar");
        var a = scene.CreateObject("Cap", root.Transform);
        var b = scene.CreateObject("Bag", root.Transform);
        var c = root.AddComponent<CharacterScript>();
        // A set whose tag matches takes its own active value and the others take the opposite:
        // type "A" with activeA false and activeB true turns both off. The null entry must be
        // passed over.
        c.typeObjects = [new() { typeTag = "A", objects = [a], active = activeA }, new() { typeTag = "B", objects = [b, null], active = activeB }];
        host.Runtime.AddScene(scene);
        c.setType(type);
        Assert.Equal(expectA, a.ActiveSelf);
        Assert.Equal(expectB, b.ActiveSelf);
    }

    [Fact]
    public void LookAt_SetsTheIKAndMovesTheMouth_AndSkipsMissingHalves()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Capture();
        var scene = new Scene("c");
        var root = scene.CreateObject("Mina");
        var model = scene.CreateObject("Model", root.Transform);
        var ik = model.AddComponent<IKControl>();
        ik.lookAtFlag = false;
        var face = model.AddComponent<FaceScript>();
        face.materialMouth = new Material();
        face.nowFaceControlSO = new FaceControlAsset { mouthSO = new FaceAsset { textures = [Texture.FromPixels("m0", 1, 1, new byte[4]), Texture.FromPixels("m1", 1, 1, new byte[4])] } };
        var character = root.AddComponent<CharacterScript>();
        // This character has no children, so both of its halves stay null and its calls must
        // quietly do nothing.
        var lonely = scene.CreateObject("Lonely").AddComponent<CharacterScript>();
        host.Runtime.AddScene(scene);
        Assert.Same(ik, character.IKControl);
        Assert.Same(face, character.faceScript);

        character.lookAt(true, true);
        Assert.True(ik.lookAtFlag && ik.lookCamera);
        Assert.True(face.loopMouth);
        // The log line comes from startChangeMouth, so it shows that lookAt went through the face
        // script and did not just set a flag.
        Assert.Contains(host.Runtime.Log.Entries, e => e.Text == "mouth_n");
        character.lookAt(false, false);
        Assert.False(ik.lookAtFlag || ik.lookCamera || face.loopMouth);

        var other = scene.CreateObject("Other").AddComponent<IKControl>();
        character.lookAt(true, other);
        Assert.True(ik.lookAtFlag);
        Assert.Null(ik.lookObj); // the other has no animator, so no head
        lonely.lookAt(true, true);
        lonely.mouth(false);
        Assert.Null(lonely.IKControl);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void InactiveChildren_AreNotFoundWhenCreated()
    {
        var host = new HeadlessHost();
        var scene = new Scene("c");
        var root = scene.CreateObject("Mina");
        var hidden = scene.CreateObject("Hidden", root.Transform);
        hidden.AddComponent<FaceScript>();
        // Hidden before the scene is added, so the search made at that moment passes it by.
        hidden.SetActive(false);
        var c = root.AddComponent<CharacterScript>();
        host.Runtime.AddScene(scene);
        Assert.Null(c.faceScript);
    }
}
