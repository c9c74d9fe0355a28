/*
 * Checks the ordering and sizing rules for post-processing passes, without drawing anything.
 * Passes are added to the list kept for a runtime, which sorts them by Order, and the sizes follow
 * from that sequence. The size of the scene image depends on the first enabled pass, so enabling,
 * disabling or inserting a pass can change it.
 */
namespace Lamplit.Engine.Tests.Rendering;

public class PostPassTests
{
    [Fact]
    public void Passes_RunByOrder_ThenByTheOrderAdded_AndAreListedOnce()
    {
        var passes = PostPasses.For(new Runtime(seed: 0));
        var late = new PostPass("late") { Order = 10 };
        var a = new PostPass("a");
        var b = new PostPass("b");
        var early = new PostPass("early") { Order = -1 };
        // a is added twice on purpose and must appear once. a and b share the default order, so
        // their place comes from the order added.
        foreach (var p in new[] { late, a, b, early, a }) passes.Add(p);
        Assert.Equal(["early", "a", "b", "late"], passes.Passes.Select(p => p.Name));

        late.Order = -5;
        // Order was changed after the pass was added, so the list is sorted again by this call
        // before it is read.
        passes.Reorder();
        Assert.Equal(["late", "early", "a", "b"], passes.Passes.Select(p => p.Name));
        Assert.True(passes.Remove(a));
        Assert.False(passes.Remove(a));
    }

    /// <summary>
    /// Zero means "use the window" for each side on its own, so 320 by 0 in a 1280 by 720 window
    /// gives 320 by 720.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, 1280, 720)]
    [InlineData(320, 180, 1280, 720, 320, 180)]
    [InlineData(320, 0, 1280, 720, 320, 720)]
    [InlineData(0, 0, 0, 0, 1, 1)] // a minimised window still gets an image
    public void SizeFor_TakesTheWindowsSizeWhereThePassGivesNone(int w, int h, int windowW, int windowH, int expectW, int expectH)
    {
        var p = new PostPass("p") { Width = w, Height = h };
        Assert.Equal((expectW, expectH), p.SizeFor(windowW, windowH));
    }

    [Fact]
    public void TheScene_IsDrawnSmall_OnlyWhenTheFirstPassThatRuns_AsksForIt()
    {
        var passes = PostPasses.For(new Runtime(seed: 0));
        Assert.Equal((1280, 720, PostFilter.Linear), passes.SceneSizeFor(1280, 720));

        var look = new PostPass("look") { Width = 320, Height = 180, Filter = PostFilter.Point, DrawSceneAtSize = true };
        var grade = new PostPass("grade") { Order = 100 };
        passes.Add(grade);
        passes.Add(look);
        Assert.Equal((320, 180, PostFilter.Point), passes.SceneSizeFor(1280, 720));

        // With look disabled, grade is the first pass that runs, and it does not ask for a small
        // scene.
        look.Enabled = false;
        Assert.Equal((1280, 720, PostFilter.Linear), passes.SceneSizeFor(1280, 720));

        // A pass before it that needs the full image keeps the scene at the window's size.
        look.Enabled = true;
        passes.Add(new PostPass("first") { Order = -1 });
        Assert.Equal((1280, 720, PostFilter.Linear), passes.SceneSizeFor(1280, 720));
    }
}
