/*
 * Writes small scene and asset files into a temporary folder, loads them through a real
 * ContentLibrary, and checks either the ContentException raised or the loaded objects. Write
 * prepares the folder and returns the library; the Faults table supplies broken content with the
 * file, line and message parts expected for it, and a last test loads valid counterparts of the
 * room and item view cases.
 */
namespace Lamplit.Game.Tests.World;

/// <summary>Rooms, placement and item views written in content files: what cannot work is refused at load, naming file and line.</summary>
public class PlacementContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row has its own
    /// folder, and Dispose removes it with everything in it.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lamplit-placement");

    public void Dispose() => dir.Delete(true);

    private ContentLibrary Write(string scene, params (string path, string text)[] files)
    {
        Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
        File.WriteAllText(Path.Combine(dir.FullName, "scenes", "test.yaml"), scene);
        foreach (var (path, text) in files)
        {
            // Extra files may lie in subfolders, such as textures/item_view.yaml, which must exist
            // before the text can be written.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir.FullName, path))!);
            File.WriteAllText(Path.Combine(dir.FullName, path), text);
        }
        return new ContentLibrary(dir.FullName, GameSession.ContentTypes);
    }

    public static TheoryData<string, string, bool, string, int, string[]> Faults => new()
    {
        {
            "a room with no views",
            "objects:\n  - name: Study\n    components:\n      - type: RoomScript\n        roomName: Study\n",
            false, "scenes/test.yaml", 4,
            ["RoomScript.roomCameras", "'Study' has no views", "expected at least one"]
        },
        {
            "an appear point naming an event that does not exist",
            "objects:\n  - name: P\n    components:\n      - type: AppearPointsScript\n  - name: Placement\n    components:\n      - type: AppearPointsController\n        apperPoints:\n          - description: Mina\n            apperPointBases:\n"
            + "              - apperPoint: {object: P, type: AppearPointsScript}\n                eventFlag: true\n                eso: events/search_hose.yaml\n",
            false, "scenes/test.yaml", 13,
            ["events/search_hose.yaml"]
        },
        {
            "an item view of no size",
            "objects:\n  - name: ItemCamera\n    components:\n      - type: Camera\n        targetTexture: textures/item_view.yaml\n",
            true, "textures/item_view.yaml", 2,
            ["RenderTexture.width", "0 is outside 1 to 4096"]
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void IsRefusedAtLoad_WithFileAndLine(string what, string scene, bool zeroWideView, string file, int line, string[] says)
    {
        var view = ("textures/item_view.yaml", "type: RenderTexture\nwidth: 0\nheight: 128\n");
        // Writing and loading both happen inside the lambda, so a refusal counts whether the
        // library's constructor or LoadScene raises it.
        var e = Assert.Throws<ContentException>(() => Write(scene, zeroWideView ? [view] : []).LoadScene("test"));
        // Compared by hand so that a mismatch reports the row's description, the actual position
        // and the reason.
        Assert.True((file, line) == (e.File, e.Line), $"{what}: at {e.File}:{e.Line}: {e.Reason}");
        foreach (var s in says) Assert.Contains(s, e.Message);
    }

    [Fact]
    public void ARoomWithAViewAndAnItemViewOfSomeSize_Load()
    {
        var lib = Write(
            "objects:\n  - name: Desk\n    components:\n      - type: VirtualCamera\n      - {type: LookCameraScript, virtualCamera: {object: .}}\n  - name: Study\n    components:\n      - type: RoomScript\n        roomCameras:\n          - {lookCameraScript: {object: Desk, type: LookCameraScript}, always: true}\n"
            + "  - name: ItemCamera\n    components:\n      - {type: Camera, targetTexture: textures/item_view.yaml}\n",
            ("textures/item_view.yaml", "type: RenderTexture\nwidth: 320\nheight: 240\n"));
        // For the room, loading without an exception is the whole check; the assertions below
        // concern only the item view.
        var scene = lib.LoadScene("test");
        var camera = scene.Roots.Single(o => o.Name == "ItemCamera").GetComponent<Camera>()!;
        Assert.Equal((320, 240), (camera.targetTexture!.Width, camera.targetTexture.Height));
    }
}
