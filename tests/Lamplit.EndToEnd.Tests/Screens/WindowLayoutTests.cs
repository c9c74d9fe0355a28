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

    [Theory]
    [InlineData("ShadowOn", "ShadowOff")]
    [InlineData("LowResOn", "LowResOff")]
    [InlineData("HintShown", "HintHidden")]
    [InlineData("AutoRunOn", "AutoRunOff")]
    [InlineData("AutoSellOn", "AutoSellOff")]
    public void EveryOnOffRowOfTheOptionsHasItsOnButtonFirst(string on, string off)
    {
        // The rows are read down the screen: the left button of each pair means the same thing in every row.
        var host = DemoSession.Open(Repo.Content);
        host.Run(1);
        var onRect = RectOf(host, "OptionsUI/Window/Panel/" + on);
        var offRect = RectOf(host, "OptionsUI/Window/Panel/" + off);
        Assert.Equal(onRect.y, offRect.y);
        Assert.True(onRect.xMax <= offRect.x, $"{on} {onRect} is not left of {off} {offRect}");
    }

    [Fact]
    public void ACasePagesDescriptionBreaksItsLinesOnlyBetweenSentences()
    {
        // The page wraps the description to its own width; a line break written in mid-sentence leaves a ragged
        // half-empty line there.
        var host = DemoSession.Open(Repo.Content);
        var cases = host.Runtime.FindFirstObjectOfType<CaseUIScript>(includeInactive: true)!.caseEventSOs;
        Assert.NotEmpty(cases);
        foreach (var c in cases)
        {
            var lines = c.description.Split('\n');
            foreach (var line in lines[..^1])
                Assert.True(line.TrimEnd().EndsWith('.') || line.TrimEnd().EndsWith('?') || line.TrimEnd().EndsWith('!'),
                    $"case '{c.eventName}': its description breaks its line in mid-sentence after \"{line}\"");
        }
    }
}
