using System.Runtime.InteropServices;

namespace Lamplit.Engine;

/// <summary>What a file system entry is, seen without following a symbolic link at its end.</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>A plain file.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Folder,
    /// <summary>A symbolic link (to anything, or to nothing).</summary>
    Link,
    /// <summary>A named pipe, a device, a socket: reading it may block for ever or never end.</summary>
    Special,
}

/// <summary>Why a path is not read as a file of a folder.</summary>
public enum FileRefusal
{
    /// <summary>It may be read.</summary>
    None,
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>The path itself names a place outside the folder.</summary>
    Outside,
    /// <summary>A symbolic link on the way leads out of the folder.</summary>
    LinkLeaves,
    /// <summary>It is a folder.</summary>
    Folder,
    /// <summary>It is a pipe, device or socket.</summary>
    Special,
    /// <summary>Its links loop or chain too deep.</summary>
    Unresolvable,
}

/// <summary>
/// Checks made before a file that someone else named is read: what kind of entry a path is, where it really leads
/// once every symbolic link is followed, whether that stays inside a folder, and reads that take only regular
/// files and only up to a size.
/// </summary>
public static class SafeFiles
{
    private const int MaxLinkHops = 40;

    /// <summary>The kind of the entry at <paramref name="path"/>; a link at the end is not followed.</summary>
    public static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                // The runtime's own native shim: its status record starts with flags then the mode, on every Unix.
                var status = new byte[256];
                if (Native.LStat(path, status) != 0) return FileKind.Missing;
                int mode = BitConverter.ToInt32(status, 4) & 0xF000;
                return mode switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Folder,
                    0xA000 => FileKind.Link,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to what the managed file API can tell.
            }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (info.Exists) return FileKind.Regular;
        return Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
    }

    /// <summary>
    /// The full path that <paramref name="path"/> leads to with every symbolic link along it followed (the last part
    /// need not exist). Throws <see cref="IOException"/> when links loop or chain too deep.
    /// </summary>
    public static string RealPath(string path)
    {
        int hops = 0;
        return Resolve(Path.GetFullPath(path), path, ref hops);
    }

    private static string Resolve(string full, string asked, ref int hops)
    {
        string root = Path.GetPathRoot(full) ?? "/";
        var parts = full[root.Length..].Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        string cur = root;
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i];
            if (part == ".") continue;
            if (part == "..") { cur = Path.GetDirectoryName(cur) ?? root; continue; }
            string next = Path.Combine(cur, part);
            string? target = KindOf(next) == FileKind.Link ? new FileInfo(next).LinkTarget : null;
            if (target is null) { cur = next; continue; }
            if (++hops > MaxLinkHops) throw new IOException($"'{asked}' leads through more than {MaxLinkHops} symbolic links (they may form a loop)");
            string rest = string.Join(Path.DirectorySeparatorChar, parts[(i + 1)..]);
            string via = Path.IsPathRooted(target) ? target : Path.Combine(cur, target);
            return Resolve(rest.Length > 0 ? Path.Combine(via, rest) : via, asked, ref hops);
        }
        return cur;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies under it (both full paths, compared as written).</summary>
    public static bool IsInside(string path, string folder)
    {
        folder = Path.TrimEndingDirectorySeparator(folder);
        if (string.Equals(path, folder, StringComparison.Ordinal)) return true;
        return path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal)
            && (path[folder.Length] == Path.DirectorySeparatorChar || path[folder.Length] == '/');
    }

    /// <summary>
    /// Checks that <paramref name="path"/>, with its links followed, is a regular file inside <paramref name="folder"/>.
    /// Returns the real path, or null with <paramref name="error"/> saying why not (missing, outside, not a plain file).
    /// </summary>
    public static string? RegularFileInside(string path, string folder, out string error)
    {
        var refusal = CheckRegularInside(path, folder, out var real, out var detail);
        error = refusal switch
        {
            FileRefusal.None => "",
            FileRefusal.Missing => $"'{path}' does not exist",
            FileRefusal.Outside => $"'{path}' is outside the folder '{folder}'",
            FileRefusal.LinkLeaves => $"'{path}' is a symbolic link that leads out of the folder '{folder}' (to '{real}')",
            FileRefusal.Folder => $"'{path}' is a folder, not a file",
            FileRefusal.Special => $"'{path}' is not a plain file (a pipe, device or socket), so it is not read",
            _ => detail,
        };
        return refusal == FileRefusal.None ? real : null;
    }

    /// <summary>
    /// Why <paramref name="path"/> may not be read as a file of <paramref name="folder"/>, or <see cref="FileRefusal.None"/>
    /// with <paramref name="real"/> the file it leads to. <paramref name="detail"/> explains a <see cref="FileRefusal.Unresolvable"/> path.
    /// </summary>
    public static FileRefusal CheckRegularInside(string path, string folder, out string real, out string detail)
    {
        detail = "";
        string realFolder;
        try
        {
            realFolder = RealPath(folder);
            real = RealPath(path);
        }
        catch (IOException e)
        {
            real = "";
            detail = e.Message;
            return FileRefusal.Unresolvable;
        }
        if (!IsInside(real, realFolder))
            return string.Equals(real, Path.GetFullPath(path), StringComparison.Ordinal) && !IsInside(Path.GetFullPath(path), Path.GetFullPath(folder))
                ? FileRefusal.Outside : FileRefusal.LinkLeaves;
        return KindOf(real) switch
        {
            FileKind.Regular => FileRefusal.None,
            FileKind.Missing => FileRefusal.Missing,
            FileKind.Folder => FileRefusal.Folder,
            _ => FileRefusal.Special,
        };
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. Throws <see cref="IOException"/>
    /// saying why when the path is not a regular file (after links) or the file is larger.
    /// </summary>
    public static byte[] ReadRegular(string path, long maxBytes)
    {
        string asked = path;
        var kind = KindOf(path);
        if (kind == FileKind.Link)
        {
            path = RealPath(path);
            kind = KindOf(path);
        }
        string via = path == asked ? "" : $" (it leads to '{path}')";
        switch (kind)
        {
            case FileKind.Regular: break;
            case FileKind.Missing: throw new FileNotFoundException($"'{asked}' does not exist{via}", asked);
            case FileKind.Folder: throw new IOException($"'{asked}' is a folder, not a file{via}");
            default: throw new IOException($"'{asked}' is not a plain file (a pipe, device or socket){via}, so it is not read");
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long length = fs.Length;
        if (length > maxBytes) throw new IOException($"'{asked}' is {length} bytes, more than the {maxBytes} bytes allowed");
        var data = new byte[length];
        int read = 0;
        while (read < data.Length)
        {
            int n = fs.Read(data, read, data.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read < data.Length) Array.Resize(ref data, read);
        else if (fs.ReadByte() >= 0) throw new IOException($"'{asked}' grew while it was read");
        return data;
    }

    private static class Native
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
        internal static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
    }
}
