namespace Lamplit.Engine;

/// <summary>Where scenes come from by name.</summary>
public interface ISceneSource
{
    /// <summary>Builds the named scene (not yet loaded). Throws when the scene does not exist or its file is faulty.</summary>
    Scene LoadScene(string name, Runtime runtime);
}
