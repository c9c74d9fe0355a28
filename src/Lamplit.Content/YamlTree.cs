using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Lamplit.Engine;

/// <summary>A node of a parsed content file with its place (1-based line and column, 0-based character index).</summary>
internal abstract class YNode
{
    public int Line, Column, Index;
    /// <summary>How many nodes a walk of this node meets, with every alias inside it walked through.</summary>
    public long Size = 1;
    /// <summary>Character index just after the node (exact for scalars and flow collections).</summary>
    public int EndIndex;

    public abstract string Kind { get; }
}

internal sealed class YScalar : YNode
{
    public string Value = "";
    public ScalarStyle Style;

    public bool IsPlain => Style is ScalarStyle.Plain or ScalarStyle.Any;

    /// <summary>True for the plain null forms: "~", "null" (any case) and an empty plain value.</summary>
    public bool IsNull => IsPlain && (Value.Length == 0 || Value == "~" || Value.Equals("null", StringComparison.OrdinalIgnoreCase));

    public override string Kind => IsNull ? "null" : $"'{Value}'";

    // The value read as a number and as a whole number, worked out once (ahead of the load, for the items of
    // lists: a mesh's numbers): 0 not yet, 1 it is one (in Number, Integer), 2 it is not.
    internal byte NumberState, IntegerState;
    internal double Number;
    internal Int128 Integer;
}

internal sealed class YSeq : YNode
{
    public readonly List<YNode> Items = new();
    public bool Flow;
    public override string Kind => "a list";
}

internal sealed class YMap : YNode
{
    public readonly List<(YScalar Key, YNode Value)> Entries = new();
    public bool Flow;
    /// <summary>The class named by a local tag ("!SubTalk" gives "SubTalk"), or null.</summary>
    public string? Tag;

    /// <summary>The class name of a component or asset mapping: its tag, else its "type:" value (null when neither).</summary>
    public YNode? ClassNode => Tag is not null ? this : Get("type");

    /// <summary>The class name written for this mapping, or null.</summary>
    public string? ClassName => Tag ?? (Get("type") is YScalar { IsNull: false } s ? s.Value : null);

    /// <summary>True when the class is given by "type:" (so "type" is not a field here).</summary>
    public bool TypeKeyNamesClass => Tag is null && Has("type");

    public override string Kind => "a mapping";

    // Past a few keys, lookups go through an index, so that a mapping with very many keys is still read in linear time.
    private const int IndexFrom = 16;
    private Dictionary<string, int>? index;

    public YNode? Get(string key) => Find(key) is int i and >= 0 ? Entries[i].Value : null;

    public YScalar? KeyNode(string key) => Find(key) is int i and >= 0 ? Entries[i].Key : null;

    /// <summary>Adds an entry (the parser checks first that its key is new).</summary>
    public void Add(YScalar key, YNode value)
    {
        Entries.Add((key, value));
        index?.TryAdd(key.Value, Entries.Count - 1);
    }

    private int Find(string key)
    {
        if (Entries.Count < IndexFrom)
        {
            for (int i = 0; i < Entries.Count; i++) if (Entries[i].Key.Value == key) return i;
            return -1;
        }
        if (index is null || index.Count != Entries.Count)
        {
            index = new Dictionary<string, int>(Entries.Count, StringComparer.Ordinal);
            for (int i = 0; i < Entries.Count; i++) index.TryAdd(Entries[i].Key.Value, i);
        }
        return index.TryGetValue(key, out var at) ? at : -1;
    }

    public bool Has(string key) => KeyNode(key) is not null;
}

/// <summary>
/// Reads YAML text into <see cref="YNode"/> trees with exact places; faults become <see cref="ContentException"/>.
/// The trees are safe to walk: no alias leads into a collection that holds it (no cycles), collections nest at
/// most <see cref="MaxDepth"/> deep, and the nodes a walk meets through aliases are at most
/// <see cref="MaxWalkedNodes"/>, so a small file cannot stand for an enormous one.
/// </summary>
internal static class YamlTree
{
    /// <summary>The deepest nesting of lists and mappings (content needs a few dozen at most).</summary>
    public const int MaxDepth = 100;

    /// <summary>The most nodes a walk of one file may meet, aliases walked through.</summary>
    public const long MaxWalkedNodes = 1_000_000;

    /// <summary>Parses one document. Returns null for a file with no document (empty or only comments).</summary>
    public static YNode? Parse(string text, string file)
    {
        // Lists of numbers (a mesh's vertices and triangles) are read by NumberLists and handed to the YAML parser
        // as one placeholder each; when a placeholder does not come back where its list stood (the list was inside
        // a quoted text or a comment after all), or the file has a fault, the file is parsed again as written.
        var lists = NumberLists.Find(text);
        if (lists.Count > 0)
        {
            try
            {
                var root = Parse(NumberLists.Blank(text, lists), file, lists);
                if (lists.AllPlaced) return root;
            }
            catch (ContentException) { }
        }
        return ParseAsWritten(text, file);
    }

    /// <summary>Parses one document with the general parser alone (what <see cref="Parse(string, string)"/> must equal).</summary>
    internal static YNode? ParseAsWritten(string text, string file) => Parse(text, file, null);

    /// <summary>Parses with the lists of <paramref name="lists"/> read ahead (<paramref name="text"/> has them blanked).</summary>
    internal static YNode? Parse(string text, string file, NumberLists? lists)
    {
        var parser = new Parser(new StringReader(text));
        long walked = 0;
        var anchors = new Dictionary<string, YNode>();
        var stack = new Stack<YNode>();
        var pendingKey = new Dictionary<YMap, YScalar>();
        YNode? root = null;
        int documents = 0;
        ParsingEvent? last = null;
        try
        {
            while (parser.MoveNext())
            {
                var e = parser.Current!;
                last = e;
                switch (e)
                {
                    case DocumentStart:
                        documents++;
                        if (documents > 1) throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, "the file holds more than one YAML document; expected one");
                        break;
                    case Scalar s:
                        if (lists is not null && s.Style == ScalarStyle.Plain && s.Value == NumberLists.Placeholder && s.Tag.IsEmpty && s.Anchor.IsEmpty
                            && lists.Take((int)s.Start.Index) is { } list)
                        {
                            PlaceList(list, s);
                            break;
                        }
                        if (s.Value.Length == 0 && s.Style is ScalarStyle.Plain or ScalarStyle.Any && ClassTag(s.Tag, s) is { } cls)
                        {
                            // "- !SubTalk" alone: a component with no fields set.
                            Add(new YMap { Tag = cls }, s, s.Anchor, leaf: true);
                            break;
                        }
                        NoClassTag(s.Tag, s);
                        Add(new YScalar { Value = s.Value, Style = s.Style }, s, s.Anchor, leaf: true);
                        break;
                    case SequenceStart ss:
                        NoClassTag(ss.Tag, ss);
                        TooDeep(ss);
                        var seq = new YSeq { Flow = ss.Style == YamlDotNet.Core.Events.SequenceStyle.Flow };
                        Add(seq, ss, ss.Anchor, leaf: false);
                        stack.Push(seq);
                        break;
                    case MappingStart ms:
                        TooDeep(ms);
                        var map = new YMap { Flow = ms.Style == YamlDotNet.Core.Events.MappingStyle.Flow, Tag = ClassTag(ms.Tag, ms) };
                        Add(map, ms, ms.Anchor, leaf: false);
                        stack.Push(map);
                        break;
                    case SequenceEnd or MappingEnd:
                        var done = stack.Pop();
                        done.EndIndex = (int)e.End.Index;
                        if (stack.TryPeek(out var endedIn)) endedIn.Size += done.Size;
                        if (done is YMap m && pendingKey.TryGetValue(m, out _))
                            throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, "a key has no value");
                        break;
                    case AnchorAlias alias:
                        if (!anchors.TryGetValue(alias.Value.Value, out var target))
                            throw new ContentException(file, (int)alias.Start.Line, (int)alias.Start.Column, $"unknown alias '*{alias.Value.Value}'; expected an anchor '&{alias.Value.Value}' before it");
                        if (stack.Contains(target))
                            throw new ContentException(file, (int)alias.Start.Line, (int)alias.Start.Column, $"the alias '*{alias.Value.Value}' stands inside the collection it names (anchored at line {target.Line}), which would make it endless; expected an alias after the anchored collection has ended");
                        walked += target.Size;
                        if (walked > MaxWalkedNodes)
                            throw new ContentException(file, (int)alias.Start.Line, (int)alias.Start.Column, $"the aliases up to '*{alias.Value.Value}' repeat the anchored parts into more than {MaxWalkedNodes} values; expected fewer or smaller aliases");
                        if (stack.TryPeek(out var aliasIn)) aliasIn.Size += target.Size;
                        AddExisting(target, alias);
                        break;
                }
            }
        }
        catch (YamlException ye)
        {
            throw new ContentException(file, (int)ye.Start.Line, (int)ye.Start.Column, "YAML syntax error: " + Clean(ye.Message));
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up without a place on some unclosed flow collections: point at the innermost open one.
            foreach (var open in stack)
                if (open is YSeq { Flow: true } or YMap { Flow: true })
                    throw new ContentException(file, open.Line, open.Column, $"YAML syntax error: the '{(open is YSeq ? '[' : '{')}' opened here is not closed; expected '{(open is YSeq ? ']' : '}')}'");
            int line = (int)(last?.End.Line ?? 1), col = (int)(last?.End.Column ?? 1);
            throw new ContentException(file, line, col, "YAML syntax error: unexpected text after this point");
        }
        return root;

        // "!Name" names a class; the standard "!!" tags are allowed and mean nothing more here.
        string? ClassTag(TagName tag, ParsingEvent e)
        {
            if (tag.IsEmpty || tag.IsNonSpecific) return null;
            var v = tag.Value;
            if (v.StartsWith("tag:yaml.org,2002:", StringComparison.Ordinal)) return null;
            if (v.Length > 1 && v[0] == '!' && v[1] != '!') return v[1..];
            throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, $"the tag '{v}' is not understood; expected '!ClassName' on a component or asset mapping");
        }

        void NoClassTag(TagName tag, ParsingEvent e)
        {
            if (ClassTag(tag, e) is { } name)
                throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, $"the tag '!{name}' names a class, which only a mapping can have; expected '!{name}' before a mapping of fields");
        }

        // The list read ahead stands where the placeholder is: its nodes are placed as the parser's would be.
        void PlaceList(YSeq list, ParsingEvent e)
        {
            int line = (int)e.Start.Line, column = (int)e.Start.Column, index = (int)e.Start.Index;
            if (list.Index != index || stack.Count + NumberLists.Depth(list) > MaxDepth) throw new ContentException(file, line, column, "a list of numbers cannot be placed here");
            Place(list);
            if (stack.TryPeek(out var listIn)) listIn.Size += list.Size;
            AddExisting(list, e);

            void Place(YNode node)
            {
                if (++walked > MaxWalkedNodes)
                    throw new ContentException(file, line, column + node.Index - index, $"the file holds more than {MaxWalkedNodes} values; expected a smaller file");
                node.Line = line;
                node.Column = column + node.Index - index;
                if (node is YSeq seq)
                    foreach (var item in seq.Items) Place(item);
            }
        }

        void TooDeep(ParsingEvent e)
        {
            if (stack.Count >= MaxDepth)
                throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, $"lists and mappings are nested more than {MaxDepth} deep here; expected a flatter file");
        }

        void Add(YNode node, ParsingEvent e, AnchorName anchor, bool leaf)
        {
            if (++walked > MaxWalkedNodes)
                throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, $"the file holds more than {MaxWalkedNodes} values; expected a smaller file");
            if (leaf && stack.TryPeek(out var leafIn)) leafIn.Size += 1;
            node.Line = (int)e.Start.Line; node.Column = (int)e.Start.Column; node.Index = (int)e.Start.Index; node.EndIndex = (int)e.End.Index;
            if (!anchor.IsEmpty) anchors[anchor.Value] = node;
            AddExisting(node, e);
        }

        void AddExisting(YNode node, ParsingEvent e)
        {
            if (stack.Count == 0) { root = node; return; }
            switch (stack.Peek())
            {
                case YSeq seq: seq.Items.Add(node); break;
                case YMap map:
                    if (pendingKey.TryGetValue(map, out var key))
                    {
                        pendingKey.Remove(map);
                        map.Add(key, node);
                    }
                    else
                    {
                        if (node is not YScalar k)
                            throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, $"a mapping key must be a plain name, not {node.Kind}");
                        if (map.Has(k.Value))
                            throw new ContentException(file, k.Line, k.Column, $"the key '{k.Value}' appears twice in this mapping (first at line {map.KeyNode(k.Value)!.Line}); expected each key once");
                        pendingKey[map] = k;
                    }
                    break;
            }
        }
    }

    private static string Clean(string message)
    {
        // YamlDotNet appends nothing useful after the first sentence for our readers; keep it short.
        message = message.Trim();
        return message.EndsWith('.') ? message[..^1] : message;
    }
}
