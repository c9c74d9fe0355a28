using Raylib_cs;

namespace Lamplit.Raylib.Tests;

/// <summary>The scene image's targets are kept per size, so a switch between two scene sizes makes none anew.</summary>
public class RenderTargetsTests
{
    private sealed class FakeGpu
    {
        private uint next = 1;
        public readonly List<(uint Id, int W, int H)> Made = new();
        public readonly List<uint> Unloaded = new();
        public RenderTexture2D Make(int w, int h) { Made.Add((next, w, h)); return new RenderTexture2D { Id = next++ }; }
        public void Unload(RenderTexture2D t) => Unloaded.Add(t.Id);
    }

    [Fact]
    public void GoingBetweenTwoSizes_MakesEachPairOnce_AndAThirdSizeLetsTheLeastRecentlyUsedGo()
    {
        var gpu = new FakeGpu();
        var targets = new RenderTargets(gpu.Make, gpu.Unload);
        targets.Ensure(320, 180);     // a scene drawn at a reduced size
        var small = (targets.Current.Id, targets.Spare.Id);
        targets.Swap();
        targets.Ensure(1280, 720);    // one drawn at the window's size
        for (int i = 0; i < 3; i++) { targets.Ensure(320, 180); targets.Ensure(1280, 720); }
        Assert.Equal(4, gpu.Made.Count);
        Assert.Empty(gpu.Unloaded);
        targets.Ensure(320, 180);
        Assert.Equal((small.Item2, small.Item1), (targets.Current.Id, targets.Spare.Id)); // the pair as it was left, swapped

        targets.Ensure(1920, 1080);   // the window resized: the full-size pair of the old size goes
        Assert.Equal(6, gpu.Made.Count);
        Assert.Equal(gpu.Made.Where(m => m.W == 1280).Select(m => m.Id).Order(), gpu.Unloaded.Order());
        targets.Ensure(320, 180);
        Assert.Equal(6, gpu.Made.Count);

        targets.Ensure(0, -5);        // a minimised window still has a target of one pixel
        Assert.Contains(gpu.Made, m => m.W == 1 && m.H == 1);

        targets.Unload();
        Assert.Equal(gpu.Made.Select(m => m.Id).Order(), gpu.Unloaded.Order());
        Assert.Equal(0u, targets.Current.Id);
    }

    [Fact]
    public void APairMadeAhead_LeavesThePairInUse_AndIsTakenWithoutMakingAnother()
    {
        var gpu = new FakeGpu();
        var targets = new RenderTargets(gpu.Make, gpu.Unload);
        targets.Prepare(1280, 720);   // nothing in use yet: the pair made ahead is the only one
        targets.Ensure(320, 180);
        var small = targets.Current.Id;
        targets.Prepare(1280, 720);   // kept already: nothing made
        Assert.Equal(4, gpu.Made.Count);

        targets.Prepare(1920, 1080);  // the window resized while loading: the other pair goes, never the one in use
        Assert.Equal(small, targets.Current.Id);
        Assert.Equal(gpu.Made.Where(m => m.W == 1280).Select(m => m.Id).Order(), gpu.Unloaded.Order());
        targets.Ensure(1920, 1080);   // the new scene's first frame
        targets.Ensure(320, 180);     // and back
        Assert.Equal(6, gpu.Made.Count);
        Assert.Equal(small, targets.Current.Id);
    }

    [Fact]
    public void EnsuringASizeThatIsKept_AllocatesNothing()
    {
        var gpu = new FakeGpu();
        var targets = new RenderTargets(gpu.Make, gpu.Unload);
        targets.Ensure(1280, 720);
        targets.Ensure(320, 180);
        targets.Ensure(320, 180);
        targets.Ensure(1280, 720); // every path once, so nothing below is a first use
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { targets.Ensure(320, 180); targets.Swap(); targets.Ensure(320, 180); targets.Ensure(1280, 720); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
