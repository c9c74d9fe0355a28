namespace Lamplit.Engine;

/// <summary>
/// The audio device of the headless host: plays nothing and records every play, one-shot, stop and change in
/// <see cref="Events"/>, with its frame. A source's main sound counts as playing for its clip's length at its
/// pitch (for ever when looping) from the frame it was started.
/// </summary>
public sealed class RecordingAudioDevice : AudioDevice
{
    private readonly Runtime runtime;
    private readonly List<AudioEvent> events = new();
    private readonly Dictionary<AudioSource, (double start, double length)> playing = new(ReferenceEqualityComparer.Instance);

    public RecordingAudioDevice(Runtime runtime) => this.runtime = runtime;

    /// <summary>Every request in order.</summary>
    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>Whether requests are recorded (on by default).</summary>
    public bool Recording { get; set; } = true;

    /// <summary>Forgets the recorded requests (keeps the storage).</summary>
    public void Clear() => events.Clear();

    /// <summary>The recorded requests of one kind, in order.</summary>
    public List<AudioEvent> OfKind(AudioEventKind kind) => events.FindAll(e => e.Kind == kind);

    private void Add(AudioEventKind kind, AudioSource? s, AudioClip? clip, float scale = 1)
    {
        if (!Recording) return;
        events.Add(new AudioEvent(runtime.Time.FrameCount, runtime.Time.Time, kind, s, clip ?? s?.Clip,
            s?.Volume ?? MasterGain, s?.Pitch ?? 1, s?.Loop ?? false, scale));
    }

    protected override void OnPlay(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Add(oneShot ? AudioEventKind.PlayOneShot : AudioEventKind.Play, source, clip, volumeScale);
        if (!oneShot)
        {
            double len = source.Loop ? double.PositiveInfinity : clip.Length / Math.Max(0.01, Math.Abs(source.Pitch));
            playing[source] = (runtime.Time.Time, len);
        }
    }

    protected override void OnStop(AudioSource source)
    {
        Add(AudioEventKind.Stop, source, null);
        playing.Remove(source);
    }

    protected override void OnChanged(AudioSource source, AudioEventKind what) => Add(what, source, null);

    protected override void OnMasterChanged() => Add(AudioEventKind.Master, null, null);

    public override bool IsPlaying(AudioSource source)
    {
        if (!playing.TryGetValue(source, out var p)) return false;
        if (source.Loop) return true;
        return runtime.Time.Time < p.start + p.length - 1e-9;
    }
}
