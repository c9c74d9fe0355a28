using Lamplit.Engine;

namespace Lamplit;

/// <summary>Makes the game's classes known to the content loader (the game assembly is named through one of its types).</summary>
internal static class GameTypes
{
    public static void Register() => ContentTypes.Register(typeof(GameEvent).Assembly);
}
