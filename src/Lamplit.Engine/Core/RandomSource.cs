namespace Lamplit.Engine;

/// <summary>A seedable uniform random source.</summary>
public sealed class RandomSource
{
    private Random random;

    /// <summary>Creates a source; with no seed, a random one.</summary>
    public RandomSource(int? seed = null) => random = seed is int s ? new Random(s) : new Random();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>An int in [min, max) (max exclusive); min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)random.NextDouble();
}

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
