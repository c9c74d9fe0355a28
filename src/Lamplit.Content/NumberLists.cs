namespace Lamplit.Engine;

/// <summary>
/// Flow lists of plain numbers written after a key on one line ("vertices: [[0.1, -0.2, 0], [0.3, 0.1, 0]]"), read
/// straight into <see cref="YSeq"/> nodes: a mesh file is mostly such lists, and the general YAML parser spends
/// many times longer on each of their numbers. Each list is then given to that parser as one plain scalar
/// (<see cref="Placeholder"/> padded with spaces to the list's length, so every other place in the file stays where
/// it was); <see cref="Take"/> hands the list over where the parser meets it. Only lists in the strict form are
/// taken: numbers such as -1, 0.25 or 1e-3 between '[', ',' and ']' with spaces; anything else is left to the parser.
/// </summary>
internal sealed class NumberLists
{
    /// <summary>What the parser sees in place of a list.</summary>
    public const string Placeholder = "numbers";

    // Shorter lists gain nothing; deeper ones are left to the parser and its depth check.
    private const int MinLength = 24, MaxNesting = 8;

    private readonly Dictionary<int, YSeq> byIndex = new();
    private int count, taken;

    public int Count => count;

    /// <summary>True once every list was handed over where it stood.</summary>
    public bool AllPlaced => taken == count;

    /// <summary>The list read at character <paramref name="index"/>, once; null when there is none.</summary>
    public YSeq? Take(int index)
    {
        if (!byIndex.Remove(index, out var list)) return null;
        taken++;
        return list;
    }

    /// <summary>How deeply lists nest in <paramref name="list"/> (1 for a flat list).</summary>
    public static int Depth(YSeq list)
    {
        int deepest = 0;
        foreach (var item in list.Items) if (item is YSeq inner) deepest = Math.Max(deepest, Depth(inner));
        return 1 + deepest;
    }

    /// <summary>The lists of <paramref name="text"/> in the strict form, each after "key: " on a line without quotes or '#' before it.</summary>
    public static NumberLists Find(string text)
    {
        var found = new NumberLists();
        int lineStart = 0;
        while (lineStart < text.Length)
        {
            int lineEnd = text.IndexOf('\n', lineStart);
            if (lineEnd < 0) lineEnd = text.Length;
            int open = text.IndexOf(": [", lineStart, lineEnd - lineStart, StringComparison.Ordinal);
            if (open > lineStart && (char.IsAsciiLetterOrDigit(text[open - 1]) || text[open - 1] == '_')
                && text.AsSpan(lineStart, open - lineStart).IndexOfAny('#', '"', '\'') < 0)
            {
                int at = open + 2;
                if (Read(text, at, lineEnd) is { } list && list.EndIndex + 1 - at >= MinLength)
                {
                    found.byIndex[at] = list;
                    found.count++;
                }
            }
            lineStart = lineEnd + 1;
        }
        return found;
    }

    /// <summary><paramref name="text"/> with each list replaced by the placeholder and spaces.</summary>
    public static string Blank(string text, NumberLists lists)
    {
        var chars = text.ToCharArray();
        foreach (var (at, list) in lists.byIndex)
        {
            Placeholder.CopyTo(chars.AsSpan(at));
            chars.AsSpan(at + Placeholder.Length, list.EndIndex + 1 - at - Placeholder.Length).Fill(' ');
        }
        return new string(chars);
    }

    // One list from the '[' at `at` to its ']' within the line; null when it is not in the strict form.
    // Places are character indexes, as the parser gives them: a list ends at its ']' (not after it), a number after
    // its last digit. The parser's lines and columns are put on when the list is placed.
    private static YSeq? Read(string text, int at, int end)
    {
        int i = at;
        return List(0);

        YSeq? List(int depth)
        {
            if (depth == MaxNesting) return null;
            var seq = new YSeq { Flow = true, Index = i };
            i = SkipSpaces(text, i + 1, end);
            if (i < end && text[i] == ']') { seq.EndIndex = i++; return seq; }
            while (true)
            {
                if (i >= end) return null;
                if (text[i] == '[')
                {
                    if (List(depth + 1) is not { } inner) return null;
                    seq.Items.Add(inner);
                    seq.Size += inner.Size;
                }
                else
                {
                    int tokenEnd = NumberEnd(text, i, end);
                    if (tokenEnd < 0) return null;
                    seq.Items.Add(new YScalar { Value = text[i..tokenEnd], Style = YamlDotNet.Core.ScalarStyle.Plain, Index = i, EndIndex = tokenEnd });
                    seq.Size++;
                    i = tokenEnd;
                }
                i = SkipSpaces(text, i, end);
                if (i >= end) return null;
                if (text[i] == ']') { seq.EndIndex = i++; return seq; }
                if (text[i] != ',') return null;
                i = SkipSpaces(text, i + 1, end);
                if (i >= end || text[i] == ']') return null; // a trailing comma: left to the parser
            }
        }
    }

    private static int SkipSpaces(string text, int i, int end)
    {
        while (i < end && text[i] == ' ') i++;
        return i;
    }

    // The end of a number -?(digits[.digits] | .digits)([eE][-+]?digits)? at i, or -1.
    private static int NumberEnd(string text, int i, int end)
    {
        if (i < end && text[i] == '-') i++;
        int digits = 0;
        while (i < end && char.IsAsciiDigit(text[i])) { i++; digits++; }
        if (i < end && text[i] == '.')
        {
            i++;
            while (i < end && char.IsAsciiDigit(text[i])) { i++; digits++; }
        }
        if (digits == 0) return -1;
        if (i < end && text[i] is 'e' or 'E')
        {
            i++;
            if (i < end && text[i] is '-' or '+') i++;
            int exp = 0;
            while (i < end && char.IsAsciiDigit(text[i])) { i++; exp++; }
            if (exp == 0) return -1;
        }
        return i < end && text[i] is ' ' or ',' or ']' ? i : -1;
    }
}
