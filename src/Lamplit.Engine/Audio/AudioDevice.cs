namespace Lamplit.Engine;

/// <summary>
/// Where audio sources send their sound. The desktop host installs one that plays through the machine's
/// sound device; without one, a runtime gets a <see cref="RecordingAudioDevice"/> that plays nothing and
/// records every request. Every source goes through the master gain (see <see cref="AudioMixer"/>).
/// </summary>
public abstract class AudioDevice
{
    private float masterGain = 1;

    /// <summary>The device of <paramref name="runtime"/>: the installed one, else a new recording device.</summary>
    public static AudioDevice For(Runtime runtime)
    {
        var d = runtime.GetService<AudioDevice>();
        if (d is null) Install(runtime, d = new RecordingAudioDevice(runtime));
        return d;
    }

    /// <summary>Makes <paramref name="device"/> the device of <paramref name="runtime"/>.</summary>
    public static void Install(Runtime runtime, AudioDevice device) => runtime.SetService<AudioDevice>(device);

    /// <summary>Linear gain applied to everything, 0 to 1.</summary>
    public float MasterGain
    {
        get => masterGain;
        set
        {
            masterGain = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            OnMasterChanged();
        }
    }

    // Audio sources reach the device through these; the hooks below are the device's own.
    internal void Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale) => OnPlay(source, clip, oneShot, volumeScale);
    internal void Stop(AudioSource source) => OnStop(source);
    internal void Changed(AudioSource source, AudioEventKind what) => OnChanged(source, what);

    /// <summary>Starts <paramref name="clip"/> on the source: as its main sound (replacing it), or as a one-shot beside it.</summary>
    protected abstract void OnPlay(AudioSource source, AudioClip clip, bool oneShot, float volumeScale);

    /// <summary>Stops the source's main sound and its one-shots.</summary>
    protected abstract void OnStop(AudioSource source);

    /// <summary>The source's volume, pitch, looping or mute changed; sounds still playing on it follow.</summary>
    protected abstract void OnChanged(AudioSource source, AudioEventKind what);

    /// <summary>True while the source's main sound plays.</summary>
    public abstract bool IsPlaying(AudioSource source);

    /// <summary>The master gain changed.</summary>
    protected virtual void OnMasterChanged() { }

    /// <summary>Called by the host once a frame (backends refill streams and restart loops here).</summary>
    public virtual void Update() { }
}
