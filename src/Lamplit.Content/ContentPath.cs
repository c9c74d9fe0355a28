namespace Lamplit.Engine;

/// <summary>Content-relative paths: forward slashes, no "..", never rooted.</summary>
internal static class ContentPath
{
    /// <summary>The normal form of a content path ("./a//b" is refused, "./a/b" becomes "a/b"), or null with the reason.</summary>
    public static string? Normalize(string? path, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(path)) { error = "the path is empty; expected a path relative to the content folder"; return null; }
        if (path.Contains('\\')) { error = $"the path '{path}' uses '\\'; expected '/' between folders"; return null; }
        if (path.StartsWith('/') || (path.Length >= 2 && path[1] == ':')) { error = $"the path '{path}' is absolute; expected a path relative to the content folder"; return null; }
        var parts = new List<string>();
        foreach (var part in path.Split('/'))
        {
            if (part == ".") continue;
            if (part == "..") { error = $"the path '{path}' leaves the content folder; expected a path inside it (no '..')"; return null; }
            if (part.Length == 0) { error = $"the path '{path}' has an empty folder name; expected names between the '/'"; return null; }
            if (part.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || part.IndexOfAny([':', '*', '?']) >= 0) { error = $"the path '{path}' has characters not allowed in file names"; return null; }
            parts.Add(part);
        }
        if (parts.Count == 0) { error = $"the path '{path}' names no file"; return null; }
        return string.Join('/', parts);
    }

    /// <summary>The extension in lower case with its dot (".yaml"), or "".</summary>
    public static string Extension(string rel)
    {
        int slash = rel.LastIndexOf('/'), dot = rel.LastIndexOf('.');
        return dot > slash + 1 ? rel[dot..].ToLowerInvariant() : "";
    }

    /// <summary>The file name without folder and extension.</summary>
    public static string NameOf(string rel)
    {
        var file = rel[(rel.LastIndexOf('/') + 1)..];
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
