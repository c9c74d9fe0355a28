using System.Runtime.CompilerServices;

namespace Lamplit.TestSupport;

/// <summary>Where the public sample glTF models are: the shared test data beside the repository.</summary>
public static class SampleModels
{
    /// <summary>
    /// "shared/testdata/gltf" beside the repository (for a worktree, beside one of the folders that hold it), or
    /// "gltf" in the folder LAMPLIT_TESTDATA names.
    /// </summary>
    public static string Folder([CallerFilePath] string here = "")
    {
        if (Environment.GetEnvironmentVariable("LAMPLIT_TESTDATA") is { Length: > 0 } env) return Path.Combine(env, "gltf");
        var repo = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
        for (var dir = Directory.GetParent(repo); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "shared", "testdata", "gltf");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(Path.GetDirectoryName(repo)!, "shared", "testdata", "gltf");
    }

    /// <summary>Why tests of the samples are skipped, or null when the samples are there.</summary>
    public static string? Missing => Directory.Exists(Folder()) ? null : $"the sample glTF models are not at {Folder()} (the shared test data beside the repository; LAMPLIT_TESTDATA may name another folder)";
}
