using System.Runtime.InteropServices;

namespace Lamplit.Raylib;

/// <summary>
/// Sends the process's standard error to /dev/null for the length of one call (Linux and macOS). The system's
/// sound libraries print a page of errors when a machine has no sound device; the game says it once in its log.
/// </summary>
internal static partial class QuietStderr
{
    public static void Run(Action action)
    {
        if (OperatingSystem.IsWindows()) { action(); return; }
        int saved = -1;
        try
        {
            saved = dup(2);
            int devnull = open("/dev/null", 1 /* O_WRONLY */);
            if (saved >= 0 && devnull >= 0) { dup2(devnull, 2); close(devnull); }
            else if (devnull >= 0) close(devnull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try { action(); }
        finally
        {
            if (saved >= 0) { dup2(saved, 2); close(saved); }
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
