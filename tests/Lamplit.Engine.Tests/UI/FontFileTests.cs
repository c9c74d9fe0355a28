/*
 * Feeds Font.FromFile small made-up TrueType files and device paths to check what it accepts and
 * what it refuses with InvalidDataException. FontWithGroups builds the bytes in memory with only
 * the tables and fields filled in below, Write stores them in a fresh temporary folder, and the
 * tests load the result by path. Numbers in a TrueType file are big-endian, hence the explicit
 * writers.
 */
using System.Buffers.Binary;

namespace Lamplit.Engine.Tests.UI;

public class FontFileTests
{
    /// <summary>A minimal TrueType file whose character map is one format-12 subtable with the given groups.</summary>
    private static byte[] FontWithGroups(params (uint start, uint end, uint glyph)[] groups)
    {
        // New arrays are zeroed, so any field not written here or below is 0 in the file.
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000); // units per em
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 1); // one horizontal metric
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), 2); // two glyphs
        var hmtx = new byte[4];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx, 500);
        // Room for a 4-byte header and one 8-byte encoding record, then the 16-byte format-12
        // header and 12 bytes for each group.
        var cmap = new byte[12 + 16 + groups.Length * 12];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 10);
        // This 12 is the offset of the subtable, just past the encoding record; the 12 written
        // next is the subtable's format number.
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(12), 12);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(16), (uint)(16 + groups.Length * 12));
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(24), (uint)groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            var g = cmap.AsSpan(28 + i * 12);
            BinaryPrimitives.WriteUInt32BigEndian(g, groups[i].start);
            BinaryPrimitives.WriteUInt32BigEndian(g[4..], groups[i].end);
            BinaryPrimitives.WriteUInt32BigEndian(g[8..], groups[i].glyph);
        }
        (uint tag, byte[] data)[] tables = [(0x636D6170, cmap), (0x68656164, head), (0x68686561, hhea), (0x686D7478, hmtx), (0x6D617870, maxp)];
        // The directory comes first and is reserved whole: 12 + 5 * 16 = 92 bytes, so the first
        // table starts at offset 92.
        var file = new List<byte>(new byte[12 + tables.Length * 16]);
        BinaryPrimitives.WriteUInt32BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file)[4..], (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            // The span is taken again on each pass because appending can move the list's storage,
            // which would leave an older span pointing at the old array. For the same reason the
            // record is filled before its table is appended.
            var rec = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file)[(12 + i * 16)..];
            BinaryPrimitives.WriteUInt32BigEndian(rec, tables[i].tag);
            // The table has not been appended yet, so the current count is its offset. The padding
            // after each table keeps that offset a multiple of 4, and the recorded length leaves
            // the padding out.
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)file.Count);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].data.Length);
            file.AddRange(tables[i].data);
            while (file.Count % 4 != 0) file.Add(0);
        }
        return file.ToArray();
    }

    private static string Write(byte[] bytes)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("lamplit-font-").FullName, "f.ttf");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void ACharacterMapThatRepeatsTheWholeUnicodeRange_IsRefused()
    {
        // Each group spans 1,114,112 code points, so a thousand of them claim over a billion
        // entries from about 12 KB of groups. The total has to be limited, since each range is
        // valid by itself.
        var groups = Enumerable.Repeat((0u, 0x10FFFFu, 1u), 1000).ToArray();
        var path = Write(FontWithGroups(groups));
        var e = Assert.Throws<InvalidDataException>(() => Font.FromFile(path));
        Assert.Contains("covers more code points than Unicode has", e.Message);
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void ASoundCharacterMap_ThatCoversAllOfUnicodeOnce_IsRead()
    {
        // The groups are in rising order and do not overlap. Together they cover 1 + 1,113,856
        // code points, just under the Unicode total, and leave 'B' to 0xFF unmapped, which the
        // last assertion relies on.
        var path = Write(FontWithGroups(('A', 'A', 1), (0x100, 0x10FFFF, 1)));
        var font = Font.FromFile(path);
        Assert.True(font.HasGlyph('A'));
        Assert.True(font.HasGlyph(0x100));
        Assert.False(font.HasGlyph('B'));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    public void ADeviceIsNotReadAsAFont(string device)
    {
        // Reading /dev/zero never reaches an end, so the refusal has to come from the kind of file
        // and not from its content.
        var e = Assert.Throws<InvalidDataException>(() => Font.FromFile(device));
        Assert.Contains("not a plain file", e.Message);
    }
}
