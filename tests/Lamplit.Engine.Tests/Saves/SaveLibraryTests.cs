/*
 * Checks that saved values survive on disk and that damaged files, refused names and failed writes
 * do not cost the player data. A typical test saves through one library, alters the folder behind
 * its back, then opens a second library on the same folder so that it has to read the files
 * afresh. Saving keeps the previous whole file beside the new one under .old, and an unreadable
 * main file is moved to a .corrupt- name, after which the previous version is used. Many checks
 * count log entries, because reporting a problem once is part of the behaviour. Some cases need
 * symbolic links, the mkfifo program and /dev/zero.
 */
using System.Diagnostics;
using System.Text;

namespace Lamplit.Engine.Tests.Saves;

public class SaveLibraryTests
{
    [Fact]
    public void EveryType_RoundTripsThroughTheDisk_InTheDefaultAndANamedFile()
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        Assert.True(lib.Save("flag", true));
        Assert.True(lib.Save("count", -123456));
        Assert.True(lib.Save("volume", 0.1f));
        // Quotes, a newline, a tab, a control character and a backslash need escaping in JSON, and
        // the euro sign takes several bytes in UTF-8.
        Assert.True(lib.Save("text", "line \"one\"\nzwei\t€ \u0001 \\"));
        // JSON has no number for NaN or infinity, so these two can't travel as ordinary number
        // tokens.
        Assert.True(lib.Save("nan", float.NaN, "other.svd"));
        Assert.True(lib.Save("inf", float.NegativeInfinity, "other.svd"));
        Assert.True(lib.Save("max", int.MinValue, "other.svd"));
        Assert.True(lib.Save("tiny", float.Epsilon, "other.svd"));

        var again = f.Open();
        Assert.True(again.LoadBool("flag"));
        Assert.Equal(-123456, again.LoadInt("count"));
        Assert.Equal(0.1f, again.LoadFloat("volume"));
        Assert.Equal("line \"one\"\nzwei\t€ \u0001 \\", again.LoadString("text"));
        Assert.True(float.IsNaN(again.LoadFloat("nan", "other.svd")));
        Assert.Equal(float.NegativeInfinity, again.LoadFloat("inf", "other.svd"));
        Assert.Equal(int.MinValue, again.LoadInt("max", "other.svd"));
        Assert.Equal(float.Epsilon, again.LoadFloat("tiny", "other.svd"));
        // Keys belong to their own file: a key saved in one must not show up in the other.
        Assert.False(again.KeyExists("nan"));
        Assert.False(again.KeyExists("flag", "other.svd"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ASave_ReplacesItsKey_KeepsTheOthers_AndKeepsThePreviousFileBeside()
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        // Each save writes the whole file and keeps the one before it. After the third save the
        // main file holds the string under "a", and the .old file holds the state after the
        // second: a = 1 and b = "first".
        lib.Save("a", 1);
        lib.Save("b", "first");
        // Saving under an existing key may change its type; the new value simply takes the key
        // over.
        lib.Save("a", "now a string");

        var again = f.Open();
        Assert.Equal("now a string", again.LoadString("a"));
        Assert.Equal("first", again.LoadString("b"));
        Assert.Equal(new[] { "save.svd", "save.svd.old" }, f.Names());

        // The previous whole file: "a" was still the int.
        File.Delete(f.Default);
        // With only the .old file left, the library reads that and logs a warning.
        var fromOld = f.Open();
        Assert.Equal(1, fromOld.LoadInt("a"));
        Assert.Equal("first", fromOld.LoadString("b"));
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("save.svd.old"));
    }

    [Fact]
    public void KeyAndFileTests_ReportOnlyWhatIsThere()
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        Assert.False(lib.FileExists());
        Assert.False(lib.KeyExists("k"));
        // Asking questions must not touch the disk, so the folder is still empty here.
        Assert.False(Directory.EnumerateFileSystemEntries(f.Path).Any());

        lib.Save("k", 1, "Lamplit_option.svd");
        Assert.True(lib.FileExists("Lamplit_option.svd"));
        Assert.False(lib.FileExists());
        Assert.True(f.Open().KeyExists("k", "Lamplit_option.svd"));
        // Keys are case-sensitive: "k" was saved, "K" was not.
        Assert.False(f.Open().KeyExists("K", "Lamplit_option.svd"));

        lib.Save("b", 2, "Lamplit_option.svd");
        lib.Save("a", 3, "Lamplit_option.svd");
        // Saved in the order k, b, a but listed sorted.
        Assert.Equal(["a", "b", "k"], f.Open().Keys("Lamplit_option.svd"));
        Assert.Empty(lib.Keys());
        // A refused file name gives an empty list here, not an exception.
        Assert.Empty(lib.Keys("../escape.svd"));
    }

    [Fact]
    public void LoadingAMissingKeyOrTheWrongType_GivesTheDefault_WithAnError()
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        lib.Save("n", 5);
        // There is no conversion between types: the int 5 read as a bool gives false, not true,
        // and read as a float gives 0, not 5. The failed reads leave the value alone, so reading
        // it as an int afterwards still works.
        Assert.Equal(0, lib.LoadInt("absent"));
        Assert.Equal("", lib.LoadString("n"));
        Assert.False(lib.LoadBool("n"));
        Assert.Equal(0f, lib.LoadFloat("n"));
        Assert.Equal(5, lib.LoadInt("n"));
        // Takes one check per error, in order, so it also proves that the four failed loads logged
        // one error each and the good load none.
        Assert.Collection(f.Errors,
            e => Assert.Contains("no key 'absent'", e.Text),
            e => Assert.Contains("holds a value of type int, not string", e.Text),
            e => Assert.Contains("not bool", e.Text),
            e => Assert.Contains("not float", e.Text));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the raw bytes of the file, and a piece of text
    /// the error report must contain. Some rows are broken as bytes, some as JSON, and others are
    /// good JSON that breaks the save format. The 0xC3 row has 64 bytes before the bad one, hence
    /// "at byte 64"; 0xC3 opens a two-byte character that 0x28 can't continue. The escaped
    /// surrogates are plain ASCII on disk, so they pass the UTF-8 check and fail only when the text
    /// is decoded.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"int\":1},\"b\":{\"in"), "not valid JSON" },
        { "garbage", [0xde, 0xad, 0xbe, 0xef, 0x00, 0x17], "not valid UTF-8" },
        { "empty", [], "empty" },
        { "not ours", Encoding.UTF8.GetBytes("{\"a\":1}"), "\"format\"" },
        { "newer", Encoding.UTF8.GetBytes("{\"format\":\"lamplit-save\",\"version\":2,\"entries\":{}}"), "version is 2" },
        { "a bad value", Encoding.UTF8.GetBytes("{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"int\":1.5}}}"), "\"a\" does not hold a valid int" },
        { "an unknown type", Encoding.UTF8.GetBytes("{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"long\":1}}}"), "unknown type \"long\"" },
        { "two types", Encoding.UTF8.GetBytes("{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"int\":1,\"bool\":true}}}"), "more than one member" },
        { "a key twice", Encoding.UTF8.GetBytes("{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"int\":1},\"a\":{\"int\":2}}}"), "appears twice" },
        { "a string for a bool", Encoding.UTF8.GetBytes("{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"bool\":\"yes\"}}}"), "valid bool" },
        { "the version as text", Encoding.UTF8.GetBytes("{\"format\":\"lamplit-save\",\"version\":\"1\",\"entries\":{}}"), "integer \"version\"" },
        { "invalid UTF-8 in a value", [.. "{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"string\":\"x"u8, 0xC3, 0x28, .. "\"}}}"u8], "not valid UTF-8 text (at byte 64)" },
        { "invalid UTF-8 in a key", [.. "{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\""u8, 0xFF, .. "\":{\"int\":1}}}"u8], "not valid UTF-8" },
        { "an escaped half surrogate in a value", Encoding.UTF8.GetBytes("{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"string\":\"\\ud800\"}}}"), "cannot be decoded" },
        { "an escaped half surrogate in a key", Encoding.UTF8.GetBytes("{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"\\udc00\":{\"int\":1}}}"), "cannot be decoded" },
        { "an escaped half surrogate in the format", Encoding.UTF8.GetBytes("{\"format\":\"\\ud800\",\"version\":1,\"entries\":{}}"), "cannot be decoded" },
        { "a byte-order mark alone", [0xEF, 0xBB, 0xBF], "empty" },
    };

    /// <summary>
    /// There is no previous version here, so the library has nothing to fall back on and starts
    /// empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFile_IsReportedOnce_MovedAsideIntact_AndTreatedAsEmpty(string what, byte[] bytes, string fault)
    {
        using var f = new SaveFolder();
        File.WriteAllBytes(f.Default, bytes);
        var lib = f.Open();

        // The questions come first and the load after, to show that whichever call meets the bad
        // file, it is reported once. Some rows contain a well-formed entry for "a", yet the key
        // must be absent: a file is taken whole or not at all.
        Assert.False(lib.FileExists(), what);
        Assert.False(lib.KeyExists("a"));
        Assert.Equal(0, lib.LoadInt("b", "")); // a load error, not a second report of the file
        var report = Assert.Single(f.Errors, e => e.Text.Contains("is unreadable"));
        Assert.Contains(f.Default, report.Text);
        Assert.Contains(fault, report.Text);

        var aside = Assert.Single(Directory.GetFiles(f.Path, "save.svd.corrupt-*"));
        Assert.Contains(aside, report.Text);
        // Compared byte for byte, so that the player's damaged file can still be examined or
        // rescued.
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // The game goes on: a save works, and later runs see neither the bad file nor a new report.
        Assert.True(lib.Save("a", 7));
        var next = f.Open();
        Assert.Equal(7, next.LoadInt("a"));
        Assert.Single(f.Errors, e => e.Text.Contains("is unreadable"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// Runs the same bad files again, now with an earlier good version beside them. The two saves
    /// leave a = 1 in the .old file, so 1 is the value that must come back, not the 2 that was
    /// overwritten.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadMainFile_OfAnyKind_FallsBackToThePreviousVersion_AndTheNextSaveKeepsThatVersion(string what, byte[] bytes, string fault)
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        lib.Save("a", 1);
        lib.Save("a", 2);
        File.WriteAllBytes(f.Default, bytes);

        var next = f.Open();
        Assert.Equal(1, next.LoadInt("a"));
        Assert.Contains(fault, Assert.Single(f.Errors).Text);
        // The next save must not rename anything bad over the good previous version.
        Assert.True(next.Save("b", 3));
        var after = f.Open();
        Assert.Equal(1, after.LoadInt("a"));
        // Removing the main file forces a read of .old, which must still hold a = 1.
        File.Delete(f.Default);
        Assert.Equal(1, f.Open().LoadInt("a"));
        // Still one error after several more opens: falling back to the previous version is not
        // logged as another.
        Assert.Single(f.Errors);
        Assert.True(Directory.GetFiles(f.Path, "save.svd.corrupt-*").Length == 1, what);
    }

    /// <summary>
    /// Some editors put these three bytes before UTF-8 text. They are skipped when text follows; a
    /// file holding nothing else counts as empty, as in the bad files above.
    /// </summary>
    [Fact]
    public void AByteOrderMark_BeforeTheText_IsAccepted()
    {
        using var f = new SaveFolder();
        File.WriteAllBytes(f.Default, [0xEF, 0xBB, 0xBF, .. "{\"format\":\"lamplit-save\",\"version\":1,\"entries\":{\"a\":{\"int\":5}}}"u8]);
        Assert.Equal(5, f.Open().LoadInt("a"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ABadMainFile_FallsBackToThePreviousVersion_AndASecondBadFileGetsItsOwnName()
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        lib.Save("a", 1);
        lib.Save("a", 2);
        File.WriteAllText(f.Default, "{ torn");
        // Stands for a file set aside on an earlier run. It must survive unchanged, so the new bad
        // file needs a different name and the folder ends with two.
        File.WriteAllText(f.Default + ".corrupt-19990101-000000", "an older bad file");

        var next = f.Open();
        Assert.Equal(1, next.LoadInt("a"));
        Assert.Single(f.Errors);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("previous version"));
        Assert.Equal(2, Directory.GetFiles(f.Path, "save.svd.corrupt-*").Length);
        Assert.Equal("an older bad file", File.ReadAllText(f.Default + ".corrupt-19990101-000000"));
    }

    /// <summary>
    /// Names are refused for leading out of the folder, for matching names the library uses itself
    /// (.old, .tmp, .corrupt-, the lock file), or for being blank, holding a NUL or being too long.
    /// The backslash is refused even though it is an ordinary character in Unix file names. Length
    /// counts in UTF-8 bytes with room for the set-aside suffix: each é takes two bytes, so the
    /// last name is longer than it looks.
    /// </summary>
    [Theory]
    [InlineData("../escape.svd")]
    [InlineData("sub/file.svd")]
    [InlineData("sub\\file.svd")]
    [InlineData("/tmp/absolute.svd")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("save.svd.old")]
    [InlineData("x.tmp")]
    [InlineData("x.corrupt-1")]
    [InlineData("lamplit.lock")]
    [InlineData("nul\0byte")]
    [InlineData("   ")]
    [InlineData("a-name-longer-than-any-file-system-takes-aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.svd")]
    [InlineData("short-enough-for-the-file-but-not-for-its-set-aside-name-éééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééé.svd")]
    public void AFileNameThatWouldLeaveTheFolderOrClashWithItsOwnFiles_IsRefused(string name)
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        // Saving and loading answer a refused name with false or the default plus a logged error,
        // so a game carries on; only PathOf throws, as it has no harmless path to return.
        Assert.False(lib.Save("k", 1, name));
        Assert.False(lib.KeyExists("k", name));
        Assert.False(lib.FileExists(name));
        Assert.Equal(0, lib.LoadInt("k", name));
        Assert.All(f.Errors, e => Assert.Contains("refused", e.Text));
        Assert.NotEmpty(f.Errors);
        Assert.Throws<ArgumentException>(() => lib.PathOf(name));
        // The refusal comes before any disk work: not even a lock or temporary file may be left in
        // the folder.
        Assert.False(Directory.EnumerateFileSystemEntries(f.Path).Any());
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(f.Path)!, "escape.svd")));
    }

    [Fact]
    public void TheLongestAllowedName_HasRoomForEveryFileTheLibraryMakesBesideIt()
    {
        using var f = new SaveFolder();
        // One-byte letters plus the four bytes of ".svd" make a name of exactly the allowed
        // length.
        string name = new string('n', SaveLibrary.MaxFileNameBytes - 4) + ".svd";
        var lib = f.Open();
        Assert.True(lib.Save("k", 1, name));
        Assert.True(lib.Save("k", 2, name));
        // The two saves needed room for .tmp and .old; damaging the file now makes the library use
        // its set-aside name as well.
        File.WriteAllText(f.File(name), "torn");
        Assert.Equal(1, f.Open().LoadInt("k", name)); // read back from the previous version, the bad one set aside
        Assert.Single(Directory.GetFiles(f.Path, "*.corrupt-*"));
        Assert.Single(f.Errors);
    }

    public static TheoryData<string> PlantedTemporaries => new() { "a link to a file outside", "a link to nothing", "a stale file" };

    /// <summary>
    /// A save goes to a .tmp file before it takes the real name. If something already sits at that
    /// name, opening it for writing would follow a link: the first case would overwrite "keep me",
    /// the second would create the missing file outside the folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlantedTemporaries))]
    public void WhateverIsAtTheTemporaryName_IsNeverWrittenThrough(string planted)
    {
        using var f = new SaveFolder();
        using var outside = new SaveFolder();
        string victim = outside.File("victim");
        string tmp = f.Default + ".tmp";
        switch (planted)
        {
            case "a link to a file outside": File.WriteAllText(victim, "keep me"); File.CreateSymbolicLink(tmp, victim); break;
            case "a link to nothing": File.CreateSymbolicLink(tmp, victim); break;
            default: File.WriteAllText(tmp, "left by a crash"); break;
        }
        var lib = f.Open();
        Assert.True(lib.Save("a", 1));
        // The second save repeats the check once a main file exists, and produces the .old file
        // expected below.
        Assert.True(lib.Save("a", 2));

        // Only the first case puts a file outside; in the others that folder must stay empty.
        Assert.Equal(planted == "a link to a file outside" ? ["victim"] : [], outside.Names());
        if (File.Exists(victim)) Assert.Equal("keep me", File.ReadAllText(victim));
        // Makes sure the planted link itself was not renamed into place as the save file.
        Assert.Equal(FileKind.Regular, SafeFiles.KindOf(f.Default));
        Assert.Equal(new[] { "save.svd", "save.svd.old" }, f.Names());
        Assert.Equal(2, f.Open().LoadInt("a"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void AWriteThatFailsHalfWay_LeavesNoTemporaryFile()
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        Assert.True(lib.Save("a", 1));
        // The previous version cannot be replaced: a folder with something in it holds its name.
        Directory.CreateDirectory(f.File("save.svd.old/in-the-way"));
        Assert.False(lib.Save("a", 2));
        Assert.Contains(f.Errors, e => e.Text.Contains("could not be written"));
        Assert.Equal(new[] { "save.svd" }, f.Names());
        // A fresh library reads the disk, where the failed save must have left the earlier value
        // standing.
        Assert.Equal(1, f.Open().LoadInt("a"));
    }

    /// <summary>
    /// The kind of file has to be checked before it is opened. Opening a pipe for reading waits for
    /// a writer that never comes, and /dev/zero never ends, so a library that just read them would
    /// hang. The third case would load 99 from another folder.
    /// </summary>
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to a device")]
    [InlineData("a link to a save outside")]
    public void ASaveFileThatIsNotAPlainFile_IsNeitherReadNorFollowed_ButMovedAside(string what)
    {
        using var f = new SaveFolder();
        using var outside = new SaveFolder();
        var lib = f.Open();
        lib.Save("a", 1);
        lib.Save("a", 2);
        // Frees the name for the planted entry; the .old file with a = 1 stays and supplies the
        // value expected later.
        File.Delete(f.Default);
        switch (what)
        {
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", f.Default)) mkfifo.WaitForExit();
                break;
            case "a link to a device": File.CreateSymbolicLink(f.Default, "/dev/zero"); break;
            default:
                var other = new SaveLibrary(outside.Path, outside.Log);
                other.Save("a", 99);
                File.CreateSymbolicLink(f.Default, outside.Default);
                break;
        }
        var next = f.Open();
        Assert.Equal(1, next.LoadInt("a"));
        Assert.Contains("not a plain file", Assert.Single(f.Errors).Text);
        Assert.Single(Directory.GetFiles(f.Path, "save.svd.corrupt-*"));
        Assert.True(next.Save("a", 3));
        // Saving must replace the entry in this folder and not write through the link, so the
        // outside file keeps its 99.
        if (what == "a link to a save outside") Assert.Equal(99, new SaveLibrary(outside.Path).LoadInt("a"));
    }

    /// <summary>
    /// The entry with the null key is reported and dropped while its neighbours are still saved,
    /// and the call still returns true.
    /// </summary>
    [Fact]
    public void SaveAll_WritesEverythingAtOnce_AndSkipsANullKey()
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        var entries = new List<KeyValuePair<string, SaveValue>> { new("a", 1), new(null!, 2), new("b", "x") };
        Assert.True(lib.SaveAll(entries));
        var next = f.Open();
        Assert.Equal(1, next.LoadInt("a"));
        Assert.Equal("x", next.LoadString("b"));
        Assert.Single(f.Errors, e => e.Text.Contains("without a key"));
        // A previous version appears from the second write on, so its absence proves that both
        // entries went out in a single write.
        Assert.DoesNotContain("save.svd.old", f.Names());
    }

    /// <summary>
    /// Half of a surrogate pair has no UTF-8 form. One entry has it in the value and one in the
    /// key; both are left out with an error each, while the emoji, a whole pair, is kept. Leaving
    /// them out of memory too is what lets the later save succeed.
    /// </summary>
    [Fact]
    public void TextWithABrokenSurrogatePair_IsSkipped_AndTheFileStaysWritable()
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        Assert.True(lib.SaveAll([new("bad", "half \ud800 pair"), new("bad\udc00key", 1), new("good", "😀 whole pair")]));
        Assert.Equal(2, f.Errors.Count(e => e.Text.Contains("surrogate")));
        Assert.True(lib.Save("later", 1));
        var next = f.Open();
        Assert.Equal("😀 whole pair", next.LoadString("good"));
        Assert.False(next.KeyExists("bad"));
        Assert.Equal(1, next.LoadInt("later"));
    }

    [Fact]
    public void AFailedWrite_IsReported_AndKeepsTheValueInMemory()
    {
        using var f = new SaveFolder();
        // The save "folder" is a file, so nothing can be written into it.
        var blocker = f.File("blocker");
        File.WriteAllText(blocker, "");
        var lib = new SaveLibrary(blocker, f.Log);
        Assert.False(lib.Save("k", 3));
        Assert.Contains(f.Errors, e => e.Text.Contains("could not be written"));
        // The value stays readable in this library although nothing reached the disk.
        Assert.Equal(3, lib.LoadInt("k"));
    }

    /// <summary>
    /// Threads 0 and 2 share one file and threads 1 and 3 the other, so writers compete within a
    /// file as well as across files. A save that worked from an outdated copy of the file would
    /// drop the other thread's keys.
    /// </summary>
    [Fact]
    public void ManyThreads_SavingAndReading_LoseNothing()
    {
        using var f = new SaveFolder();
        var lib = f.Open();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 25; i++)
            {
                // Despite its name, shared{t} belongs to one thread, which overwrites it 25 times;
                // its last value is therefore 24 whatever the timing.
                lib.SaveAll([new($"t{t}-{i}", i), new($"shared{t}", i)], t % 2 == 0 ? "" : "odd.svd");
                lib.KeyExists($"t{t}-{i}", t % 2 == 0 ? "" : "odd.svd");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var next = f.Open();
        for (int t = 0; t < 4; t++)
        {
            string file = t % 2 == 0 ? "" : "odd.svd";
            for (int i = 0; i < 25; i++) Assert.Equal(i, next.LoadInt($"t{t}-{i}", file));
            Assert.Equal(24, next.LoadInt($"shared{t}", file));
        }
        Assert.Empty(f.Errors);
        Assert.DoesNotContain(f.Names(), n => n.EndsWith(".tmp"));
    }

    /// <summary>
    /// The library is remembered per runtime for as long as the data path stays the same. After a
    /// change, For hands out a new one for the new folder, so callers should ask again and not hold
    /// on to the old.
    /// </summary>
    [Fact]
    public void TheRuntimesLibrary_LivesInItsPersistentDataFolder_AndFollowsAChange()
    {
        using var f = new SaveFolder();
        var rt = new Runtime(seed: 0) { PersistentDataPath = f.File("one") };
        var lib = SaveLibrary.For(rt);
        Assert.Same(lib, SaveLibrary.For(rt));
        // The folder "one" does not exist yet; the save has to create it.
        lib.Save("k", true);
        Assert.True(File.Exists(Path.Combine(f.Path, "one", SaveLibrary.DefaultFileName)));
        rt.PersistentDataPath = f.File("two");
        Assert.NotSame(lib, SaveLibrary.For(rt));
        Assert.False(SaveLibrary.For(rt).KeyExists("k"));
    }
}
