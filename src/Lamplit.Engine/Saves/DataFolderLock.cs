namespace Lamplit.Engine;

/// <summary>
/// A hold on a data folder for as long as one game runs, so that two games never write the same save files
/// (their writes would replace each other's and lose progress). The hold is an exclusive lock on the file
/// <see cref="FileName"/> in the folder, which the system lets go when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name (the save library refuses save files named so).</summary>
    public const string FileName = "lamplit.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>What came of an attempt to take a folder.</summary>
    public enum Outcome
    {
        /// <summary>The folder is this game's until the lock is disposed.</summary>
        Taken,
        /// <summary>Another running game holds the folder.</summary>
        Busy,
        /// <summary>The lock file could not be made or opened (a read-only folder, a full disk); nothing guards the folder.</summary>
        Failed,
    }

    /// <summary>Tries to take <paramref name="folder"/> (which must exist). <paramref name="why"/> says what went wrong otherwise.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string why)
    {
        taken = null;
        why = "";
        string path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        try
        {
            // A link planted at the name is removed, never opened: the lock file is not written, but made it would be.
            switch (SafeFiles.KindOf(path))
            {
                case FileKind.Missing or FileKind.Regular: break;
                case FileKind.Link: File.Delete(path); break;
                default:
                    why = $"'{path}' is a folder or a special file, not a lock file";
                    return Outcome.Failed;
            }
            // FileShare.None is an exclusive lock that other processes (and other opens in this one) are refused.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            taken = new DataFolderLock(stream, path);
            return Outcome.Taken;
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && IsHeldElsewhere(path))
        {
            why = $"the lock '{path}' is held by another running game";
            return Outcome.Busy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return Outcome.Failed;
        }
    }

    // A share violation and a full disk are both IOExceptions; only a file that exists and cannot be opened is held.
    private static bool IsHeldElsewhere(string path)
    {
        if (SafeFiles.KindOf(path) != FileKind.Regular) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose() => stream.Dispose();
}
