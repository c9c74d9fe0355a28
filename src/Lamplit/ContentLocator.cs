namespace Lamplit;

/// <summary>Finds the repository's content folder when none is given: the first "content" folder holding "scenes", walking up from the executable, then from the working directory.</summary>
internal static class ContentLocator
{
    public static string? Find(string? workingDir = null)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, workingDir ?? Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        return null;
    }
}
