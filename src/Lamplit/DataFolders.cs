namespace Lamplit;

/// <summary>Where saves and options live when --data-dir is not given.</summary>
internal static class DataFolders
{
    /// <summary>
    /// Linux and other Unix: $XDG_DATA_HOME/Lamplit when XDG_DATA_HOME is an absolute path, else
    /// ~/.local/share/Lamplit. Windows: the local application-data folder. macOS: ~/Library/Application Support.
    /// </summary>
    public static string Default(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Lamplit");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Lamplit");
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Lamplit");
        return Path.Combine(home, ".local", "share", "Lamplit");
    }
}
