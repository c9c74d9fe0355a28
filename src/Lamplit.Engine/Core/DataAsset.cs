namespace Lamplit.Engine;

/// <summary>
/// A shared data object loaded from a content file (or made in code). It lives for the whole run. After its
/// fields are set by the loader, <see cref="OnAfterLoad"/> runs, before any game code sees the asset.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The content path the asset was loaded from ("events/arrival.yaml"), or "" when made in code. Set by the loader.</summary>
    public string AssetPath { get; set; } = "";

    /// <summary>Runs once after the loader has set the authored fields.</summary>
    protected internal virtual void OnAfterLoad() { }

    /// <summary>Runs the after-load hook (for assets made in code, and for loaders).</summary>
    public void NotifyLoaded() => OnAfterLoad();
}
