namespace Lamplit.Raylib.Tests;

public class BackendPartsTests
{
    /// <summary>Layers and modules are not found by scanning, so one that is written but listed nowhere would never run.</summary>
    [Fact]
    public void EveryLayerAndModuleClassOfTheBackendIsListed()
    {
        var classes = typeof(DesktopHost).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && (typeof(IDrawLayer).IsAssignableFrom(t) || typeof(IHostModule).IsAssignableFrom(t)))
            .Select(t => t.Name).Order().ToList();
        var listed = BackendParts.Layers().Cast<object>().Concat(BackendParts.Modules()).Select(p => p.GetType().Name).Order().ToList();
        Assert.Equal(classes, listed);
    }

    [Fact]
    public void EachHostGetsPartsOfItsOwn()
    {
        var a = BackendParts.Layers().ToList();
        var b = BackendParts.Layers().ToList();
        Assert.All(a.Zip(b), p => Assert.NotSame(p.First, p.Second));
    }
}
