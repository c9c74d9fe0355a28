/*
 * Loads item files that name a model prefab, from content written to a temporary folder. One test
 * follows a good model from the item file to its clone in the item window; the other checks which
 * file and line a bad model is blamed on.
 */
namespace Lamplit.Game.Tests.UI;

/// <summary>Item models named in item files: a prefab's one root object, built once outside every scene and cloned into the item window.</summary>
public class ItemModelContentTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lamplit-itemmodel");

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// Paths are relative to the content folder, and missing folders are created. Nothing is loaded
    /// until a test asks for an asset.
    /// </summary>
    private ContentLibrary Write(params (string path, string text)[] files)
    {
        foreach (var (path, text) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir.FullName, path))!);
            File.WriteAllText(Path.Combine(dir.FullName, path), text);
        }
        return new ContentLibrary(dir.FullName, GameSession.ContentTypes);
    }

    private const string KeyItem = "type: ItemAsset\ninitialItemName: Brass key\ntemplateObject: items/models/key.yaml\n";
    private const string KeyModel = "objects:\n  - name: Key\n    layer: 8\n    components:\n      - {type: RotationScript}\n    children:\n      - name: Bow\n";

    [Fact]
    public void TheModelIsATemplate_OutsideEveryScene_AndTheWindowClonesIt()
    {
        var lib = Write(("items/key.yaml", KeyItem), ("items/models/key.yaml", KeyModel));
        var item = lib.LoadAsset<ItemAsset>("items/key.yaml");
        var template = item.templateObject!;
        Assert.Equal("Key", template.Name);
        // The template has a scene of its own, but one that is never added to a runtime.
        Assert.False(template.Scene!.IsLoaded);
        // Loading the item again gives the same template object, not a second build.
        Assert.Same(template, lib.LoadAsset<ItemAsset>("items/key.yaml").templateObject);

        var host = new HeadlessHost();
        var scene = new Scene("s");
        var window = scene.CreateObject("Window").AddComponent<ItemDetailUIScript>();
        window.renderObject = scene.CreateObject("Holder");
        host.Runtime.AddScene(scene);
        host.Step();
        window.setDetail(item);
        // The clone goes under renderObject, and exactly one is expected there.
        var clone = Assert.Single(window.renderObject.Transform.Children).SceneObject;
        // Name, layer and child must survive cloning, and the clone must belong to the window's
        // scene.
        Assert.Equal(("Key", 8, "Bow"), (clone.Name, clone.Layer, clone.Transform.GetChild(0).SceneObject.Name));
        Assert.Same(scene, clone.Scene);
        Assert.NotNull(clone.GetComponent<RotationScript>());
    }

    [Theory]
    [InlineData("items/models/key.yaml", "objects:\n  - name: Key\n  - name: Lock\n", "items/models/key.yaml", 0, "has 2 at the top; expected one")]
    [InlineData("items/models/other.yaml", KeyModel, "items/key.yaml", 3, "prefab 'items/models/key.yaml' not found")]
    [InlineData("items/models/key.yaml", "type: ItemAsset\n", "items/models/key.yaml", 1, "this is an asset file, not a scene or prefab")]
    public void ABadModel_IsRefusedAtLoad_NamingFileAndLine(string modelPath, string model, string file, int line, string says)
    {
        var lib = Write(("items/key.yaml", KeyItem), (modelPath, model));
        var e = Assert.Throws<ContentException>(() => lib.LoadAsset<ItemAsset>("items/key.yaml"));
        Assert.Equal((file, line), (e.File, e.Line));
        Assert.Contains(says, e.Message);
    }
}
