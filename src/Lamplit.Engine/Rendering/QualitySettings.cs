namespace Lamplit.Engine;

/// <summary>
/// The rendering quality of a runtime: level 0 draws without shadows, level 1 and above with shadows from the
/// scene's main light (a shadow map the window draws). The level is read by the backend every frame.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The quality levels there are: 0 and 1.</summary>
    public const int LevelCount = 2;

    /// <summary>The quality settings of <paramref name="runtime"/> (made on first use, at level 0).</summary>
    public static QualitySettings For(Runtime runtime)
    {
        var q = runtime.GetService<QualitySettings>();
        if (q is null) runtime.SetService(q = new QualitySettings());
        return q;
    }

    /// <summary>The current level, 0 to <see cref="LevelCount"/> - 1.</summary>
    public int Level { get; private set; }

    /// <summary>Whether the 3D view draws shadows.</summary>
    public bool Shadows => Level >= 1;

    /// <summary>
    /// Sets the level (held inside 0 to <see cref="LevelCount"/> - 1). The window applies every change on its next
    /// frame, so <paramref name="applyExpensiveChanges"/> changes nothing here; it is kept for callers that say so.
    /// </summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges = true) => Level = Math.Clamp(level, 0, LevelCount - 1);
}
