namespace Lamplit.Engine;

/// <summary>Where scenes come from by name.</summary>
public interface ISceneSource
{
    /// <summary>
    /// Builds the named scene (not yet loaded). Throws when the scene does not exist or its file is faulty. A
    /// background load calls it on a worker while the frame thread goes on: it must touch nothing the frame thread
    /// uses without a lock, and run no behaviour hook.
    /// </summary>
    Scene LoadScene(string name, Runtime runtime);
}
