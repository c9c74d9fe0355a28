namespace Lamplit.Engine;

/// <summary>Close-name suggestions for misspelt names in content files.</summary>
internal static class NameSuggest
{
    /// <summary>Up to <paramref name="max"/> candidates close to <paramref name="name"/>, nearest first.</summary>
    public static List<string> Near(string name, IEnumerable<string> candidates, int max = 3)
    {
        var scored = new List<(int d, string c)>();
        foreach (var c in candidates.Distinct())
        {
            int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            int limit = Math.Max(2, Math.Max(name.Length, c.Length) / 3);
            bool prefix = name.Length >= 3 && (c.StartsWith(name, StringComparison.OrdinalIgnoreCase) || name.StartsWith(c, StringComparison.OrdinalIgnoreCase));
            if (d <= limit || prefix) scored.Add((d, c));
        }
        return scored.OrderBy(s => s.d).ThenBy(s => s.c, StringComparer.Ordinal).Take(max).Select(s => s.c).ToList();
    }

    /// <summary>" did you mean 'x'?" / " did you mean 'x' or 'y'?" or "" when nothing is close.</summary>
    public static string DidYouMean(string name, IEnumerable<string> candidates)
    {
        var near = Near(name, candidates);
        if (near.Count == 0) return "";
        return near.Count == 1 ? $"did you mean '{near[0]}'?" : $"did you mean {string.Join(" or ", near.Select(n => $"'{n}'"))}?";
    }

    /// <summary>Edit distance with adjacent transpositions.</summary>
    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                int v = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) v = Math.Min(v, d[i - 2, j - 2] + 1);
                d[i, j] = v;
            }
        return d[a.Length, b.Length];
    }
}
