namespace Lamplit.Engine;

/// <summary>Guid strings: 36 lower-case hexadecimal characters in groups of 8-4-4-4-12.</summary>
public static class Guids
{
    /// <summary>A new random guid string.</summary>
    public static string New() => System.Guid.NewGuid().ToString("D");

    /// <summary>True when <paramref name="s"/> has the 36-character lower-case form.</summary>
    public static bool IsValid(string? s)
    {
        if (s is null || s.Length != 36) return false;
        for (int i = 0; i < 36; i++)
        {
            char c = s[i];
            bool dash = i is 8 or 13 or 18 or 23;
            if (dash ? c != '-' : !((c >= '0' && c <= '9') || (c >= 'a' && c <= 'f'))) return false;
        }
        return true;
    }
}
