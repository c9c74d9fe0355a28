/*
 * Writes small YAML scenes and memos to a temporary folder and loads them through ContentLibrary,
 * to check that wrong content is refused with its file, line and reason. Scene tests pass only the
 * object list to Load, which adds the "objects:" heading and an item for them to refer to. The
 * expected line numbers count from the top of the finished text, so changing that heading or the
 * shared Windows fragment shifts them. A counterpart test loads valid objects, so the checks
 * cannot pass by refusing everything.
 */
namespace Lamplit.Game.Tests.World;

/// <summary>Clickable objects and memos written in content files: what they need is checked when the scene loads.</summary>
public class InteractiveContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one works in its own
    /// folder and Dispose removes it.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lamplit-interactive");

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// Creates the parent folders first, because File.WriteAllText does not.
    /// </summary>
    private void Write(string rel, string text)
    {
        var path = Path.Combine(dir.FullName, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private Scene Load(string objects)
    {
        Write("items/key.yaml", "type: ItemAsset\ninitialItemName: Key\n");
        Write("scenes/test.yaml", "objects:\n" + objects);
        return new ContentLibrary(dir.FullName, GameSession.ContentTypes).LoadScene("test");
    }

    /// <summary>
    /// Supplies the lock and memo screens, so a case can fail for another reason than their
    /// absence. The blank last line matters: a raw string drops the line break before its closing
    /// quotes, and without one here the next entry would be glued to this one.
    /// </summary>
    private const string Windows = """
          - name: Lock
            components:
              - {type: NumberUIScript}
          - name: Memo
            components:
              - {type: MemoUIScript}

        """;

    public static TheoryData<string, string, int, string> Faults => new()
    {
        {
            "an object the pointer can never find",
            "  - name: Coat\n    components:\n      - {type: RayCastEventObject, objectName: Coat}\n", 4,
            "RayCastEventObject.type: 'Coat' has no collider"
        },
        {
            "a lock object in a scene without the lock",
            "  - name: Chest\n    components:\n      - {type: BoxCollider}\n      - {type: RayCastNumObject, anss: [7, 4, 0]}\n", 5,
            "the scene has no NumberUIScript"
        },
        {
            "a memo object in a scene without the memo screen",
            "  - name: Book\n    components:\n      - {type: BoxCollider}\n      - {type: RayCastMemoObject}\n", 5,
            "the scene has no MemoUIScript"
        },
        {
            "a lock with two digits",
            Windows + "  - name: Chest\n    components:\n      - {type: BoxCollider}\n      - {type: RayCastNumObject, anss: [7, 4]}\n", 11,
            "RayCastNumObject.anss: the lock has three digits but 2 are given"
        },
        {
            "a door to nowhere",
            "  - name: Door\n    components:\n      - {type: BoxCollider}\n      - {type: RayCastDoorObject}\n", 5,
            "RayCastDoorObject.toView: a door leads to a view"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void WhatAClickableObjectNeeds_IsCheckedAtLoad_WithFileAndLine(string what, string objects, int line, string reason)
    {
        var e = Assert.Throws<ContentException>(() => Load(objects));
        Assert.True(e.File == "scenes/test.yaml" && e.Line == line && e.Reason.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void ObjectsWithWhatTheyNeed_Load()
    {
        // Meets each demand from the fault cases except the door's: both screens exist, each
        // clickable object has a collider, of two different kinds, and the lock has three digits.
        var scene = Load(Windows + """
              - name: Chest
                components:
                  - {type: BoxCollider}
                  - {type: RayCastNumObject, anss: [7, 4, 0]}
              - name: Key
                components:
                  - {type: SphereCollider}
                  - {type: RayCastItemObject, itemSO: items/key.yaml}
            """);
        Assert.Equal([7, 4, 0], scene.AllObjects().Single(o => o.Name == "Chest").GetComponent<RayCastNumObject>()!.anss);
    }

    [Theory]
    [InlineData("  - {itemSO: items/kye.yaml, eventType: COMPLETE}\n", 4, "kye.yaml")]
    [InlineData("  - {reduceItem: true}\n", 4, "MemoAsset.memoItems: entry 0 names no item")]
    [InlineData("  - {itemSO: items/key.yaml, eventType: OPEN}\n", 4, "OPEN")]
    public void AMemoEntryWithoutARealItem_IsRefusedAtLoad(string entry, int line, string reason)
    {
        // The real item exists, so the third case can fail only on its event type and the first
        // only on its misspelling.
        Write("items/key.yaml", "type: ItemAsset\ninitialItemName: Key\n");
        Write("memos/door.yaml", "type: MemoAsset\nmemoName: Door\nmemoItems:\n" + entry);
        var e = Assert.Throws<ContentException>(() => new ContentLibrary(dir.FullName, GameSession.ContentTypes).LoadAsset<MemoAsset>("memos/door.yaml"));
        Assert.True(e.File == "memos/door.yaml" && e.Line == line && e.Message.Contains(reason, StringComparison.Ordinal), e.Message);
    }
}
