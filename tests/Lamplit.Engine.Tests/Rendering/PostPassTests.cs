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
        foreach (var p in new[] { late, a, b, early, a }) passes.Add(p);
        Assert.Equal(["early", "a", "b", "late"], passes.Passes.Select(p => p.Name));

        late.Order = -5;
        passes.Reorder();
        Assert.Equal(["late", "early", "a", "b"], passes.Passes.Select(p => p.Name));
        Assert.True(passes.Remove(a));
        Assert.False(passes.Remove(a));
    }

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
}
