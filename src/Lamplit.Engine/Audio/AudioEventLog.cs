namespace Lamplit.Engine;

/// <summary>
/// Hands every request that the audio sources (and the master level) make of the audio device to listeners, as
/// <see cref="AudioEvent"/>s, whatever the device is: the headless host's recorder, the machine's sound device, or
/// the silent device of a window without one. Nothing is made while nobody listens. A listener that throws is
/// logged once and dropped; the sound itself is not affected.
/// </summary>
public sealed class AudioEventLog
{
    private readonly Runtime runtime;
    private readonly List<Action<AudioEvent>> listeners = new();

    private AudioEventLog(Runtime runtime) => this.runtime = runtime;

    /// <summary>Calls <paramref name="listener"/> with every audio request made in <paramref name="runtime"/> from now on.</summary>
    public static void Listen(Runtime runtime, Action<AudioEvent> listener)
    {
        var log = runtime.GetService<AudioEventLog>();
        if (log is null) runtime.SetService(log = new AudioEventLog(runtime));
        log.listeners.Add(listener);
    }

    internal static void Report(Runtime? runtime, AudioEventKind kind, AudioSource? source, AudioClip? clip = null, float volumeScale = 1)
    {
        if (runtime?.GetService<AudioEventLog>() is not { } log || log.listeners.Count == 0) return;
        var e = new AudioEvent(runtime.Time.FrameCount, runtime.Time.Time, kind, source, clip ?? source?.Clip,
            source?.Volume ?? AudioDevice.For(runtime).MasterGain, source?.Pitch ?? 1, source?.Loop ?? false, volumeScale);
        for (int i = log.listeners.Count - 1; i >= 0; i--)
        {
            try { log.listeners[i](e); }
            catch (Exception x)
            {
                log.listeners.RemoveAt(i);
                log.runtime.Log.Error($"audio event listener failed and is dropped: {x.GetType().Name}: {x.Message}");
            }
        }
    }
}
