namespace Lamplit.EndToEnd.Tests.Screens;

/// <summary>Where the demo's windows stand against each other on the 1280x720 canvas, as the content lays them out.</summary>
public class WindowLayoutTests
{
    private static Rect RectOf(HeadlessHost host, string path)
    {
        var o = host.Runtime.Scenes[0].Find(path) ?? throw new InvalidOperationException("no object " + path);
        return o.GetComponent<RectTransform>()!.CanvasRect;
    }

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void TheItemListOpenedFromAMemoLeavesTheMemosTextUncovered()
    {
        // "Use an item…" opens the list over the memo; a player still reading the memo must see every letter.
        var host = DemoSession.Open(Repo.Content);
        host.Run(1);
        var list = RectOf(host, "InventoryUI/ItemList");
        var text = RectOf(host, "MemoUI/Memo/Panel/Window/Text");
        Assert.False(Overlap(list, text), $"the item list {list} covers the memo's text {text}");
    }
}
