namespace Lamplit.Game.Tests.Session;

public class GameContentTypesTests
{
    /// <summary>Every component and data-asset class the game declares can be named in a content file, with no list kept anywhere.</summary>
    [Fact]
    public void EveryGameClassCanBeNamedByContent()
    {
        var catalogue = GameSession.ContentTypes;
        var game = typeof(GameSession).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsGenericType && typeof(EngineObject).IsAssignableFrom(t)
                && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .ToList();
        Assert.Contains(typeof(EventAsset), game);
        foreach (var t in game)
        {
            var found = catalogue.Find(t.Name, out _) ?? catalogue.Find(t.FullName!, out _);
            Assert.Same(t, found);
        }
    }
}
