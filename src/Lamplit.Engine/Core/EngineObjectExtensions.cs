using System.Diagnostics.CodeAnalysis;

namespace Lamplit.Engine;

/// <summary>Null-or-destroyed tests in extension form.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the reference is neither null nor destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? o) => EngineObject.IsAlive(o);

    /// <summary>True when the reference is null or destroyed.</summary>
    public static bool Gone([NotNullWhen(false)] this EngineObject? o) => !EngineObject.IsAlive(o);

    /// <summary>The reference itself when alive, else null (for null-propagating chains).</summary>
    public static T? OrNull<T>(this T? o) where T : EngineObject => EngineObject.IsAlive(o) ? o : null;
}
