using System.Runtime.InteropServices;

namespace Lamplit.Engine;

/// <summary>
/// Flushes a folder's entries (names created or renamed in it) to disk. .NET offers no way to open a folder
/// as a file on Unix, so this calls the C library there. Windows journals folder changes itself.
/// </summary>
internal static partial class FolderFlush
{
    /// <summary>True when the folder's entries were flushed (or the platform needs no flush).</summary>
    internal static bool Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = Native.open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            try { return Native.fsync(fd) == 0; }
            finally { Native.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
    }
}
