/*
 * Tries SafeFiles on a real temporary tree with a plain file, a folder, a pipe and several links.
 * The constructor builds the tree and Dispose deletes it, and xunit makes a new instance per case,
 * so cases share no files. The folder in inside plays the permitted one, and its sibling in
 * outside is where some links lead. The tree needs a Unix-like system with mkfifo and /dev/zero.
 */
using System.Diagnostics;

namespace Lamplit.Engine.Tests.Core;

public class SafeFilesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lamplit-safe-").FullName;
    private readonly string inside, outside;

    public SafeFilesTests()
    {
        inside = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        outside = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
        File.WriteAllText(Path.Combine(inside, "a.csv"), "in");
        File.WriteAllText(Path.Combine(outside, "secret"), "out");
        Directory.CreateDirectory(Path.Combine(inside, "sub"));
        // .NET has no call that makes a named pipe on disk, so the system tool does it, and
        // waiting ensures that the pipe exists before a test looks. An ordinary open for reading
        // would block, as nothing writes to it.
        using (var p = Process.Start("mkfifo", Path.Combine(inside, "pipe"))) p.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(inside, "to-a"), "a.csv");
        // A relative target counts from the link's own folder, so this one leads from content to
        // elsewhere.
        File.CreateSymbolicLink(Path.Combine(inside, "to-secret"), "../elsewhere/secret");
        File.CreateSymbolicLink(Path.Combine(inside, "to-zero"), "/dev/zero");
        Directory.CreateSymbolicLink(Path.Combine(inside, "sub-link"), "sub");
        Directory.CreateSymbolicLink(Path.Combine(inside, "out-link"), outside);
        // The two links point at each other, so following them never reaches a file. A link may be
        // made before its target exists.
        File.CreateSymbolicLink(Path.Combine(inside, "loop1"), "loop2");
        File.CreateSymbolicLink(Path.Combine(inside, "loop2"), "loop1");
    }

    /// <summary>
    /// Deleting recursively removes the links themselves and does not follow them to their targets.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// "to-a" is a Link although its target is a plain file, and "loop1" causes no error, since
    /// nothing is followed.
    /// </summary>
    [Theory]
    [InlineData("a.csv", FileKind.Regular)]
    [InlineData("sub", FileKind.Folder)]
    [InlineData("pipe", FileKind.Special)]
    [InlineData("to-a", FileKind.Link)]
    [InlineData("loop1", FileKind.Link)]
    [InlineData("none", FileKind.Missing)]
    public void KindOf_TellsEntriesApart_WithoutFollowingALink(string name, FileKind kind) =>
        Assert.Equal(kind, SafeFiles.KindOf(Path.Combine(inside, name)));

    [Fact]
    public void KindOf_ADevice_IsSpecial() => Assert.Equal(FileKind.Special, SafeFiles.KindOf("/dev/zero"));

    /// <summary>
    /// The refusals differ by cause: a path that climbs out by itself is "outside the folder",
    /// while one that leaves through a link "leads out of the folder". "sub-link/../a.csv" ends up
    /// back in content and is accepted.
    /// </summary>
    [Theory]
    [InlineData("a.csv", null)]
    [InlineData("to-a", null)]
    [InlineData("sub-link/../a.csv", null)]
    [InlineData("to-secret", "leads out of the folder")]
    [InlineData("out-link/secret", "leads out of the folder")]
    [InlineData("to-zero", "leads out of the folder")]
    [InlineData("../elsewhere/secret", "outside the folder")]
    [InlineData("pipe", "not a plain file")]
    [InlineData("sub", "is a folder")]
    [InlineData("none", "does not exist")]
    [InlineData("loop1", "symbolic links")]
    public void RegularFileInside_TakesOnlyPlainFilesThatStayInTheFolder(string name, string? refusal)
    {
        var real = SafeFiles.RegularFileInside(Path.Combine(inside, name), inside, out var error);
        if (refusal is null)
        {
            // The result is the path with links resolved, so "to-a" also comes back as a.csv.
            Assert.Equal(Path.Combine(inside, "a.csv"), real);
            Assert.Equal("", error);
        }
        else
        {
            Assert.Null(real);
            Assert.Contains(refusal, error);
        }
    }

    [Fact]
    public void ReadRegular_RefusesPipesDevicesAndFilesOverTheLimit()
    {
        // The limit is inclusive: "in" has 2 bytes and passes with 2, but is refused with 1. Links
        // are followed here.
        Assert.Equal("in"u8.ToArray(), SafeFiles.ReadRegular(Path.Combine(inside, "to-a"), 2));
        Assert.Contains("more than the 1 bytes", Assert.Throws<IOException>(() => SafeFiles.ReadRegular(Path.Combine(inside, "a.csv"), 1)).Message);
        Assert.Contains("not a plain file", Assert.Throws<IOException>(() => SafeFiles.ReadRegular(Path.Combine(inside, "pipe"), 100)).Message);
        // The kind is judged on the link's target; reading /dev/zero would never come to an end by
        // itself.
        Assert.Contains("not a plain file", Assert.Throws<IOException>(() => SafeFiles.ReadRegular(Path.Combine(inside, "to-zero"), 100)).Message);
    }
}
