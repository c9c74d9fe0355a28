/*
 * Checks how values written in content files are converted to the types of the fields they set,
 * and what happens to fields that are left out or left empty. Further tests cover object settings,
 * data assets, textures, materials and the library's own services: loaders, listing and the link
 * to a runtime. Each test writes its files into a fresh TempContent, builds a scene or loads an
 * asset from it, and reads the result back. Many fixture fields start from an unusual default such
 * as "unset", 5 or 7, so that a value set by the file can be told from one that was left alone.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.Content;

public class ContentValueTests
{
    /// <summary>
    /// Looks only at the first root, so a scene used with this helper has to put the tested object
    /// first. The ! does not check anything: a missing component comes back as null and fails at
    /// its first use.
    /// </summary>
    private static T Only<T>(Scene s) where T : class => s.Roots[0].GetComponent<T>()!;

    [Fact]
    public void EveryKindOfValue_IsSetFromTheFile()
    {
        using var c = new TempContent();
        var scene = c.Scene("""
            objects:
              - name: Values
                components:
                  - type: CtValues
                    flag: true
                    count: -42
                    big: 9000000000
                    ratio: 0.25
                    precise: 1e-3
                    small: 255
                    text: "hello: world"
                    maybeText: ~
                    mood: Angry
                    flags: [Red, Blue]
                    v2: [1, 2]
                    v3: [1.5, -2, 3]
                    v4: [1, 2, 3, 4]
                    rot: [0, 90, 0]
                    color: [1, 0.5, 0]
                    color2: "#ff000080"
                    color3: [0, 0, 1, 0.5]
                    pair: {b: 2.5}
                    check: {mood: Sad}
                    numbers: [3, 1, 2]
                    words:
                      - one
                      - two
                    table: {a: 1, b: 0.5}
                    pairs:
                      - {a: 1, b: 2}
                      - {a: 3}
                    maybe: ~
                    maybeMood: Calm
                    rect: {x: 1, y: 2, width: 3, height: 4}
                    key: Space
                    hidden: 11
            """);
        var v = Only<CtValues>(scene);
        Assert.True(v.flag);
        Assert.Equal(-42, v.count);
        // Nine billion is more than an int can hold, so a long field must not be read by way of an
        // int.
        Assert.Equal(9_000_000_000L, v.big);
        Assert.Equal(0.25f, v.ratio);
        Assert.Equal(1e-3, v.precise);
        // 255 is the largest value a byte can hold.
        Assert.Equal(255, v.small);
        Assert.Equal("hello: world", v.text);
        // The field starts as "unset", so null can only come from the ~ in the file.
        Assert.Null(v.maybeText);
        Assert.Equal(CtMood.Angry, v.mood);
        // A flags enum takes a list of names and combines them: Red is 1 and Blue is 4, which
        // gives 5.
        Assert.Equal(CtFlags.Red | CtFlags.Blue, v.flags);
        Assert.Equal(new Vector2(1, 2), v.v2);
        Assert.Equal(new Vector3(1.5f, -2, 3), v.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), v.v4);
        // Three numbers for a quaternion are Euler angles in degrees. The rotation is turned back
        // into angles and compared with a tolerance, since the conversion there and back rounds.
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), MathUtil.ToEuler(v.rot)) < 1e-3f);
        // With three numbers, the alpha is 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), v.color);
        // The last two hex digits are the alpha: 80 is 128, so the alpha is 128 / 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), v.color2);
        Assert.Equal(new Color(0, 0, 1, 0.5f), v.color3);
        Assert.Equal(7, v.pair.a); // a struct starts from the field's own value
        Assert.Equal(2.5f, v.pair.b);
        Assert.Equal(CtMood.Sad, v.check!.mood);
        Assert.Equal([3, 1, 2], v.numbers);
        Assert.Equal(["one", "two"], v.words);
        Assert.Equal(new Dictionary<string, float> { ["a"] = 1, ["b"] = 0.5f }, v.table);
        Assert.Equal(2, v.pairs.Count);
        Assert.Equal((1, 2f), (v.pairs[0].a, v.pairs[0].b));
        // A new list element has no earlier value to start from, so the b that was left out is 0,
        // whereas pair above kept its 7.
        Assert.Equal((3, 0f), (v.pairs[1].a, v.pairs[1].b));
        // maybe starts as 5, so ~ has to clear a nullable value and not merely leave it alone.
        Assert.Null(v.maybe);
        Assert.Equal(CtMood.Calm, v.maybeMood);
        Assert.Equal(new Rect(1, 2, 3, 4), v.rect);
        Assert.Equal(KeyCode.Space, v.key);
        // hidden is a private field marked [Authored]; the public property is there to read it
        // back.
        Assert.Equal(11, v.Hidden);
    }

    [Fact]
    public void FieldsLeftOut_KeepTheirCodeDefaults_AndEmptyListsAreEmpty()
    {
        using var c = new TempContent();
        var v = Only<CtValues>(c.Scene("""
            objects:
              - name: Values
                components:
                  - type: CtValues
                    numbers:
                    words: []
                    table:
                    text:
            """));
        // A key with nothing after it gives an empty collection, just as [] does, and not null.
        Assert.Empty(v.numbers);
        Assert.Empty(v.words);
        Assert.Empty(v.table);
        Assert.Equal("", v.text); // an empty value of a non-nullable string is ""
        // maybeText, maybe and rect do not appear in the file, so their initializers stand.
        // Leaving a key out is thus different from writing it without a value, as text shows.
        Assert.Equal("unset", v.maybeText);
        Assert.Equal(5, v.maybe);
        Assert.Equal(new Rect(100, 100, 100, 100), v.rect);
    }

    /// <summary>
    /// The hex forms carry their own quotes because the text goes into the YAML as it is, and an
    /// unquoted # after a space would start a comment there. In "#0000ff00" the final 00 is the
    /// alpha, so the result is a fully transparent blue; without those digits the alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("[1, 0, 0]", 1, 0, 0, 1)]
    [InlineData("[0.2, 0.4, 0.6, 0.8]", 0.2f, 0.4f, 0.6f, 0.8f)]
    [InlineData("\"#00ff00\"", 0, 1, 0, 1)]
    [InlineData("\"#0000ff00\"", 0, 0, 1, 0)]
    [InlineData("'#FFFFFF'", 1, 1, 1, 1)]
    public void ColourForms(string text, float r, float g, float b, float a)
    {
        using var c = new TempContent();
        var v = Only<CtValues>(c.Scene($"objects:\n  - name: V\n    components:\n      - type: CtValues\n        color: {text}\n"));
        Assert.Equal(new Color(r, g, b, a), v.color);
    }

    /// <summary>
    /// Hexadecimal and an explicit plus sign are accepted: 0x1F is 1 * 16 + 15 = 31. The last case
    /// is the upper limit of an int.
    /// </summary>
    [Theory]
    [InlineData("0x1F", 31)]
    [InlineData("-7", -7)]
    [InlineData("+3", 3)]
    [InlineData("2147483647", int.MaxValue)]
    public void IntegerForms(string text, int expected)
    {
        using var c = new TempContent();
        var v = Only<CtValues>(c.Scene($"objects:\n  - name: V\n    components:\n      - type: CtValues\n        count: {text}\n"));
        Assert.Equal(expected, v.count);
    }

    [Fact]
    public void ObjectSettings_NameTagLayerActivePlacementAndChildren()
    {
        using var c = new TempContent();
        var scene = c.Scene("""
            # a comment
            objects:
              - name: Room
                tag: Floor
                layer: UI
                position: [1, 2, 3]
                rotation: [0, 90, 0]
                scale: 2
                children:
                  - name: Table
                    layer: 7
                    scale: [1, 2, 3]
                    active: false
                    children:
                      - name: Cup
              - name: Empty
            """);
        Assert.Equal(["Room", "Empty"], scene.Roots.Select(r => r.Name));
        var room = scene.Roots[0];
        Assert.Equal("Floor", room.Tag);
        // A layer can be given by name, which is looked up in Layers, or by number, as the 7 on
        // Table is.
        Assert.Equal(Layers.NameToLayer("UI"), room.Layer);
        Assert.Equal(new Vector3(1, 2, 3), room.Transform.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), room.Transform.LocalEulerAngles) < 1e-3f);
        // A single number for scale applies to all three axes.
        Assert.Equal(new Vector3(2), room.Transform.LocalScale);
        var table = scene.Find("Room/Table")!;
        Assert.Equal(7, table.Layer);
        Assert.False(table.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), table.Transform.LocalScale);
        // Cup sits below the inactive Table, so Find has to reach objects that are not active.
        Assert.NotNull(scene.Find("Room/Table/Cup"));
        // Empty sets nothing but its name, so these two checks show the defaults for tag and
        // active state.
        Assert.Equal("Untagged", scene.Roots[1].Tag);
        Assert.True(scene.Roots[1].ActiveSelf);
    }

    [Fact]
    public void DataAsset_FieldsNameAndPath()
    {
        using var c = new TempContent();
        c.Write("events/arrival.yaml", """
            type: CtAsset
            initial: 3
            title: Arrival
            guid: 0b1c2d3e-4f50-6172-8394-a5b6c7d8e9f0
            """);
        var a = c.Library().LoadAsset<CtAsset>("events/arrival.yaml");
        Assert.Equal("Arrival", a.title);
        // The file gives no name, so the asset takes that of its file without folder and
        // extension, while AssetPath keeps both.
        Assert.Equal("arrival", a.Name);
        Assert.Equal("events/arrival.yaml", a.AssetPath);
        Assert.Equal("0b1c2d3e-4f50-6172-8394-a5b6c7d8e9f0", a.guid);
        Assert.Equal(1, a.hookRuns);
        Assert.Equal(3, a.current); // the hook ran after the fields were set
    }

    [Fact]
    public void Textures_ReadSizeFromTheHeader_AndPointFilterFromTheSidecar()
    {
        using var c = new TempContent();
        c.WriteBytes("textures/wall.png", TempContent.Png(64, 32));
        c.WriteBytes("textures/pixel.png", TempContent.Png(8, 8));
        c.Write("textures/pixel.png.yaml", "pointFilter: true\n");
        var lib = c.Library();
        var wall = lib.LoadAsset<Texture>("textures/wall.png");
        // Without a settings file beside the image, PointFilter is false.
        Assert.Equal((64, 32, false), (wall.Width, wall.Height, wall.PointFilter));
        Assert.Equal(Path.Combine(c.Root, "textures", "wall.png"), wall.FilePath);
        Assert.Equal("wall", wall.Name);
        // The settings file is named after the whole image file, extension included:
        // pixel.png.yaml belongs to pixel.png.
        Assert.True(lib.LoadAsset<Texture>("textures/pixel.png").PointFilter);
        Assert.Same(wall, lib.LoadAsset<Texture>("textures/wall.png"));
        // The settings file is not listed as an asset of its own, and pixel comes before wall
        // although it was written later.
        Assert.Equal(["textures/pixel.png", "textures/wall.png"], lib.ListAssets("textures"));
    }

    [Fact]
    public void Materials_InlineAndAsAssetFile()
    {
        using var c = new TempContent();
        c.WriteBytes("textures/wall.png", TempContent.Png(4, 4));
        c.WriteBytes("textures/bump.png", TempContent.Png(4, 4));
        c.Write("materials/stone.yaml", """
            type: Material
            color: [0.5, 0.5, 0.5]
            mainTexture: textures/wall.png
            textures: {_BumpMap: textures/bump.png}
            floats: {_Glossiness: 0.25}
            colors: {_EmissionColor: "#ff0000"}
            """);
        var scene = c.Scene("""
            objects:
              - name: A
                components:
                  - type: CtProbe
                    material: {color: [1, 0, 0], unlit: true, mainTexture: textures/wall.png}
              - name: B
                components:
                  - type: CtProbe
                    material: materials/stone.yaml
            """);
        var inline = scene.Roots[0].GetComponent<CtProbe>()!.material!;
        Assert.Equal(new Color(1, 0, 0), inline.color);
        Assert.True(inline.unlit);
        Assert.Equal(4, inline.mainTexture!.Width);
        var stone = scene.Roots[1].GetComponent<CtProbe>()!.material!;
        Assert.Equal("stone", stone.Name);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), stone.color);
        // The mainTexture key fills the same slot that Material.MainTexture names.
        Assert.Equal("wall", stone.GetTexture(Material.MainTexture)!.Name);
        // Entries under textures, floats and colors are stored by their key and read back with the
        // same key.
        Assert.Equal("bump", stone.GetTexture("_BumpMap")!.Name);
        Assert.Equal(0.25f, stone.GetFloat("_Glossiness"));
        Assert.Equal(new Color(1, 0, 0), stone.GetColor("_EmissionColor"));
        // One material is written inline and the other in a file, yet both name wall.png and so
        // share one texture instance.
        Assert.Same(inline.mainTexture, stone.mainTexture);
    }

    [Fact]
    public void RegisteredLoader_MakesAssetsOfItsExtension_InItsOwnLibraryOnly()
    {
        using var c = new TempContent();
        c.WriteBytes("sounds/door.ctclip", [1, 2, 3]);
        var lib = c.Library();
        // The loader receives the library, the content-relative path and the full path on disk. It
        // sets only path and length here, so the Name and AssetPath checked below are filled in
        // outside it.
        lib.RegisterLoader(".ctclip", (l, rel, abs) => new CtClip { path = rel, length = new FileInfo(abs).Length });
        var clip = lib.LoadAsset<CtClip>("sounds/door.ctclip");
        Assert.Equal(("sounds/door.ctclip", 3L, "door", "sounds/door.ctclip"), (clip.path, clip.length, clip.Name, clip.AssetPath));
        Assert.Same(clip, lib.LoadAsset<CtClip>("sounds/door.ctclip"));

        // Loaders belong to the library they were registered with, so a second library over the
        // same files does not know this extension.
        var other = Assert.Throws<ContentException>(() => c.Library().LoadAsset<CtClip>("sounds/door.ctclip"));
        Assert.Contains("no loader for '.ctclip' files", other.Message);

        // A registered loader replaces the built-in one of its extension.
        c.WriteBytes("sounds/x.wav", [0]);
        // x.wav has not been loaded before this point, so the result comes from the new loader and
        // not from an instance made earlier.
        lib.RegisterLoader(".wav", (l, rel, abs) => new CtClip { path = "mine" });
        Assert.Equal("mine", lib.LoadAsset<CtClip>("sounds/x.wav").path);
    }

    [Fact]
    public void ExistsAndListAssets_UseContentRelativePaths()
    {
        using var c = new TempContent();
        c.Write("events/a.yaml", "type: CtOtherAsset\n").Write("events/sub/b.yaml", "type: CtOtherAsset\n").Write("scenes/s.yaml", "objects: []\n");
        var lib = c.Library();
        Assert.True(lib.Exists("events/a.yaml"));
        // Upper and lower case have to match, even where the file system itself would accept
        // either.
        Assert.False(lib.Exists("events/A.yaml"));
        // A path that climbs out of the content root does not count as existing.
        Assert.False(lib.Exists("../events/a.yaml"));
        Assert.False(lib.Exists("events/none.yaml"));
        // Listing a folder goes down into its subfolders and gives paths from the content root,
        // not from that folder.
        Assert.Equal(["events/a.yaml", "events/sub/b.yaml"], lib.ListAssets("events"));
        Assert.Equal(3, lib.ListAssets().Count());
        // A folder that does not exist gives an empty list and no exception.
        Assert.Empty(lib.ListAssets("nothing"));
    }

    [Fact]
    public void Library_IsFoundThroughTheRuntime_AndLoadsScenesByName()
    {
        using var c = new TempContent();
        c.Write("scenes/first.yaml", "objects:\n  - name: One\n");
        var host = new HeadlessHost();
        var lib = c.Library();
        // This one call does both things checked next: the library can be found from the runtime,
        // and it becomes the source that the runtime asks for scenes.
        lib.AttachTo(host.Runtime);
        Assert.Same(lib, ContentLibrary.FromRuntime(host.Runtime));
        Assert.Same(lib, host.Runtime.SceneSource);
        host.Runtime.LoadScene("first");
        // The scene is named after its file, without the scenes folder and the extension.
        Assert.Equal("first", host.Runtime.Scenes.Single().Name);
        Assert.NotNull(host.Runtime.FindObject("One"));
    }
}
