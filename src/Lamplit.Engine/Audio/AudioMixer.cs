namespace Lamplit.Engine;

/// <summary>
/// The mix every source goes through, with exposed float parameters set by name. "Master" is the output level
/// in decibels: 0 is full level, -80 and below silence, values above 0 are held at full level.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    /// <summary>The names <see cref="SetFloat"/> accepts.</summary>
    public List<string> exposedParameters = new() { "Master" };

    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);

    /// <summary>Sets an exposed parameter. Returns false (and logs a warning) for a name that is not exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!exposedParameters.Contains(name))
        {
            Log.Warning($"AudioMixer '{Name}': no exposed parameter '{name}'");
            return false;
        }
        values[name] = value;
        if (name == "Master" && Runtime.CurrentOrNull is { } rt)
        {
            AudioDevice.For(rt).MasterGain = DecibelsToGain(value);
            AudioEventLog.Report(rt, AudioEventKind.Master, null);
        }
        return true;
    }

    /// <summary>Reads an exposed parameter (0 when never set). False for a name that is not exposed.</summary>
    public bool GetFloat(string name, out float value)
    {
        value = 0;
        if (!exposedParameters.Contains(name)) return false;
        if (values.TryGetValue(name, out var v)) value = v;
        return true;
    }

    /// <summary>Linear gain of a level in decibels (-80 dB and below: 0; above 0 dB: 1).</summary>
    public static float DecibelsToGain(float db) => float.IsNaN(db) || db <= -80 ? 0 : Math.Min(1f, MathF.Pow(10, db / 20));
}
