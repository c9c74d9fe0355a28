using System.Text;

namespace Lamplit.Engine;

/// <summary>
/// Gives every data asset, component and authored record in a content folder the guid its type asks for. A type
/// asks for one with a string field named "guid" (or marked <see cref="GuidAttribute"/>). Where a file leaves
/// such a field out or empty, a new random guid is written in place: a "guid: ..." line after the mapping's
/// "type:" line, indented like it (inside "{...}", ", guid: ..." after the type). Every other byte of the file
/// stays as it was. Duplicated and malformed guids are reported, never changed. Loading content never changes
/// guids; this command is the one place that makes them.
/// </summary>
public static class GuidFiller
{
    /// <summary>
    /// Walks every ".yaml" file under <paramref name="contentDir"/>, whose classes are looked up in
    /// <paramref name="types"/>; with <paramref name="write"/> false, only reports.
    /// </summary>
    public static GuidReport Run(string contentDir, bool write, ContentTypeCatalogue types)
    {
        var report = new GuidReport { Written = write };
        var root = Path.GetFullPath(contentDir);
        if (!Directory.Exists(root))
        {
            report.Errors.Add(new ContentProblem(contentDir, 0, 0, "content folder not found"));
            return report;
        }
        var seen = new Dictionary<string, List<(GuidPlace Place, string? SharedBy)>>(StringComparer.Ordinal);
        var files = Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var rel in files) Fill(root, rel, write, types, report, seen);
        foreach (var (guid, uses) in seen)
            if (uses.Count > 1 && !OneClassOncePerFile(uses)) report.Duplicates.Add(new GuidDuplicate(guid, uses.Select(u => u.Place).ToList()));
        return report;
    }

    // A key the class shares on purpose: every use is by that one class, each in a file of its own.
    private static bool OneClassOncePerFile(List<(GuidPlace Place, string? SharedBy)> uses) =>
        uses[0].SharedBy is { } by && uses.All(u => u.SharedBy == by) && uses.Select(u => u.Place.File).Distinct().Count() == uses.Count;

    private static void Fill(string root, string rel, bool write, ContentTypeCatalogue types, GuidReport report, Dictionary<string, List<(GuidPlace Place, string? SharedBy)>> seen)
    {
        var abs = Path.Combine(root, rel);
        // Only plain files of the content folder itself: a link that leads out is neither read nor written.
        switch (SafeFiles.CheckRegularInside(abs, root, out _, out _))
        {
            case FileRefusal.None: break;
            case FileRefusal.Outside or FileRefusal.LinkLeaves:
                report.Errors.Add(new ContentProblem(rel, 0, 0, "the file is a symbolic link (or lies behind one) that leads out of the content folder; it is left alone"));
                return;
            default:
                report.Errors.Add(new ContentProblem(rel, 0, 0, "the file is not a plain file (a pipe, device or socket, or a link that cannot be followed); it is left alone"));
                return;
        }
        byte[] bytes;
        try { bytes = SafeFiles.ReadRegular(abs, ContentLibrary.MaxTextFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Errors.Add(new ContentProblem(rel, 0, 0, $"cannot read the file: {e.Message}"));
            return;
        }
        bool bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes, bom ? 3 : 0, bytes.Length - (bom ? 3 : 0)); }
        catch (DecoderFallbackException)
        {
            report.Errors.Add(new ContentProblem(rel, 0, 0, "the file is not valid UTF-8 text; expected UTF-8"));
            return;
        }
        YNode? doc;
        try { doc = YamlTree.Parse(text, rel); }
        catch (ContentException e)
        {
            report.Errors.AddRange(e.Problems);
            return;
        }
        if (doc is null) return;
        var walk = new Walk(rel, text, types, report, seen);
        walk.Node(doc, null);
        if (walk.Edits.Count == 0) return;
        var sb = new StringBuilder(text);
        foreach (var (index, remove, insert) in walk.Edits.OrderByDescending(e => e.Index))
        {
            sb.Remove(index, remove);
            sb.Insert(index, insert);
        }
        report.ChangedFiles.Add(rel);
        if (!write) return;
        var output = new UTF8Encoding(false).GetBytes(sb.ToString());
        if (bom) output = [0xEF, 0xBB, 0xBF, .. output];
        var tmp = abs + ".guids.tmp";
        try
        {
            // Whatever is at the temporary name is taken away, never written through.
            if (SafeFiles.KindOf(tmp) is FileKind.Regular or FileKind.Link or FileKind.Special) File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) fs.Write(output);
            File.Move(tmp, abs, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (IOException) { /* the next run takes it away */ }
            report.Errors.Add(new ContentProblem(rel, 0, 0, $"cannot write the file: {e.Message}"));
        }
    }

    private sealed class Walk(string file, string text, ContentTypeCatalogue types, GuidReport report, Dictionary<string, List<(GuidPlace Place, string? SharedBy)>> seen)
    {
        public readonly List<(int Index, int Remove, string Insert)> Edits = new();
        private readonly string newline = text.Contains("\r\n") ? "\r\n" : "\n";

        public void Node(YNode node, Type? expected)
        {
            if (expected is not null && Nullable.GetUnderlyingType(expected) is { } u) expected = u;
            switch (node)
            {
                case YSeq seq:
                    var elem = expected is null ? null : expected.IsArray ? expected.GetElementType()
                        : expected.IsGenericType && expected.GetGenericTypeDefinition() == typeof(List<>) ? expected.GetGenericArguments()[0] : null;
                    foreach (var item in seq.Items) Node(item, elem);
                    break;
                case YMap map:
                    if (expected is { IsGenericType: true } && expected.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                    {
                        foreach (var (_, v) in map.Entries) Node(v, expected.GetGenericArguments()[1]);
                        break;
                    }
                    Mapping(map, expected);
                    break;
            }
        }

        private void Mapping(YMap map, Type? expected)
        {
            Type? type = null;
            if (map.ClassName is { } name && !map.Has("object"))
                type = types.Find(name, out _);
            else if (expected is not null && !typeof(EngineObject).IsAssignableFrom(expected) && (expected.IsValueType || expected.IsDefined(typeof(AuthoredRecordAttribute), false)))
                type = expected;
            if (type is null)
            {
                foreach (var (_, v) in map.Entries) Node(v, null);
                return;
            }
            var fields = AuthoredFields.Of(type);
            foreach (var g in fields.Guids) Check(map, type, g.Name, g.IsSharedGuid);
            foreach (var (k, v) in map.Entries)
                Node(v, fields.Members.TryGetValue(k.Value, out var m) ? m.Type : null);
        }

        private void Check(YMap map, Type type, string field, bool shared)
        {
            var key = map.KeyNode(field);
            var value = map.Get(field) as YScalar;
            if (key is not null && map.Get(field) is not YScalar) return; // not text: the loader reports it
            if (value is not null && !value.IsNull && value.Value.Length > 0)
            {
                var place = new GuidPlace(file, value.Line, value.Column);
                if (!Guids.IsValid(value.Value)) report.Invalid.Add(new GuidInvalid(place, type.Name, field, value.Value));
                else
                {
                    if (!seen.TryGetValue(value.Value, out var list)) seen[value.Value] = list = new();
                    list.Add((place, shared ? type.FullName : null));
                }
                return;
            }
            var guid = Guids.New();
            if (value is not null) Fill(value, guid);
            else Insert(map, field, guid);
            report.Inserted.Add(new GuidInsertion(new GuidPlace(file, map.Line, map.Column), type.Name, field, guid));
        }

        // "guid:", "guid: ~", "guid: ''": put the guid where the empty value stands.
        private void Fill(YScalar value, string guid)
        {
            if (value.EndIndex > value.Index) Edits.Add((value.Index, value.EndIndex - value.Index, guid));
            else Edits.Add((value.Index, 0, value.Index > 0 && text[value.Index - 1] == ':' ? " " + guid : guid));
        }

        private void Insert(YMap map, string field, string guid)
        {
            // With a tag, "type" may be a field of the class: the guid then goes first, as in records.
            var typeKey = map.TypeKeyNamesClass ? map.KeyNode("type") : null;
            var typeValue = map.TypeKeyNamesClass ? map.Get("type") : null;
            if (map.Flow)
            {
                if (typeValue is not null) Edits.Add((typeValue.EndIndex, 0, $", {field}: {guid}"));
                else if (map.Entries.Count > 0) Edits.Add((map.Entries[0].Key.Index, 0, $"{field}: {guid}, "));
                else Edits.Add((text.IndexOf('{', map.Index) + 1, 0, $"{field}: {guid}"));
                return;
            }
            if (map.Entries.Count == 0)
            {
                // "- !SubTalk" alone becomes "- !SubTalk {guid: ...}".
                if (map.Tag is not null) Edits.Add((map.Index + 1 + map.Tag.Length, 0, $" {{{field}: {guid}}}"));
                return;
            }
            if (typeKey is not null && typeValue is not null)
            {
                string indent = new(' ', typeKey.Column - 1);
                int nl = text.IndexOf('\n', typeValue.EndIndex);
                if (nl < 0) Edits.Add((text.Length, 0, $"{newline}{indent}{field}: {guid}"));
                else Edits.Add((nl + 1, 0, $"{indent}{field}: {guid}{newline}"));
                return;
            }
            // A record without a type line: the guid becomes its first key.
            var first = map.Entries[0].Key;
            Edits.Add((first.Index, 0, $"{field}: {guid}{newline}{new string(' ', first.Column - 1)}"));
        }
    }
}
