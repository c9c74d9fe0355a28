using System.Runtime.CompilerServices;

namespace Lamplit.Engine;

/// <summary>A place in a content file: content-relative path, 1-based line and column.</summary>
public readonly record struct ContentPlace(string File, int Line, int Column)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}:{Column}" : File;
}

/// <summary>
/// Remembers where each object read from content was written (its mapping), so that a check run over the loaded
/// objects can name the file, line and column of a field. Set <see cref="ContentLibrary.Places"/> before loading;
/// a library without one remembers nothing.
/// </summary>
public sealed class ContentPlaces
{
    private sealed class Entry(string file, YMap map)
    {
        public readonly string File = file;
        public readonly YMap Map = map;
    }

    private readonly ConditionalWeakTable<object, Entry> entries = new();

    internal void Record(object target, string file, YMap map) => entries.AddOrUpdate(target, new Entry(file, map));

    /// <summary>
    /// Where <paramref name="target"/> was written: the value of <paramref name="field"/> when the file gives it,
    /// else the object's own mapping; null for an object not read from content.
    /// </summary>
    public ContentPlace? Of(object? target, string? field = null)
    {
        if (target is null || !entries.TryGetValue(target, out var e)) return null;
        YNode node = field is null ? e.Map : e.Map.Get(field) ?? e.Map;
        return new ContentPlace(e.File, node.Line, node.Column);
    }

    /// <summary>
    /// Where item <paramref name="index"/> of the list field <paramref name="field"/> of <paramref name="target"/> is
    /// written, or the field (or object) when the file has no such item.
    /// </summary>
    public ContentPlace? OfItem(object? target, string field, int index)
    {
        if (target is null || !entries.TryGetValue(target, out var e)) return null;
        YNode node = e.Map.Get(field) is YSeq s && index >= 0 && index < s.Items.Count ? s.Items[index] : e.Map.Get(field) ?? e.Map;
        return new ContentPlace(e.File, node.Line, node.Column);
    }
}
