/*
 * Gives each save test its own temporary folder and a log it can inspect. Libraries opened from it
 * share both, so a test can save with one, open another to read back what reached the disk, and
 * count the errors of all of them together.
 */
namespace Lamplit.Engine.Tests.Saves;

/// <summary>A fresh save folder with a capturing log; removed afterwards.</summary>
internal sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Path = Directory.CreateTempSubdirectory("lamplit-saves-").FullName;
        Log = new Logger(() => 0);
        Log.Capture();
    }

    public string Path { get; }
    public Logger Log { get; }

    public SaveLibrary Open() => new(Path, Log);

    /// <summary>
    /// The Path property hides the framework class of that name here, hence the full name.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Default => File(SaveLibrary.DefaultFileName);

    public LogEntry[] Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    /// <summary>
    /// Lists plain directory entries only, not subfolders, in ordinal order so that comparisons do
    /// not depend on how the disk returns them.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
