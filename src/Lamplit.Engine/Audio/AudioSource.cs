namespace Lamplit.Engine;

/// <summary>
/// Plays sounds on a scene object: one main sound (<see cref="Play"/>, <see cref="Stop"/>, looping when
/// <see cref="Loop"/> is set) and any number of one-shots (<see cref="PlayOneShot"/>) that overlap it and each
/// other. <see cref="Volume"/> and <see cref="Pitch"/> apply to everything still sounding on the source. A
/// source plays only while it is enabled and its object is active; disabling it stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour, IAuthoredCheck
{
    [Authored] private AudioClip? clip;
    [Authored] private float volume = 1;
    [Authored] private float pitch = 1;
    [Authored] private bool loop;
    [Authored] private bool mute;
    /// <summary>Plays <see cref="Clip"/> when the source starts.</summary>
    public bool playOnAwake;

    /// <summary>The clip <see cref="Play"/> plays. Changing it does not stop the sound playing.</summary>
    public AudioClip? Clip { get => clip; set => clip = value; }

    /// <summary>Volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            Changed(AudioEventKind.Volume);
        }
    }

    /// <summary>Playback speed and pitch; 1 is normal, kept within [-3, 3].</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 1 : value, -3f, 3f);
            if (v == pitch) return;
            pitch = v;
            Changed(AudioEventKind.Pitch);
        }
    }

    /// <summary>Whether the main sound starts again at its end.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (value == loop) return;
            loop = value;
            Changed(AudioEventKind.Loop);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (value == mute) return;
            mute = value;
            Changed(AudioEventKind.Mute);
        }
    }

    /// <summary>True while the main sound plays.</summary>
    public bool IsPlaying => Device is { } d && d.IsPlaying(this);

    private Runtime? Rt => IsDestroyed ? null : SceneObject.Scene?.runtime ?? Runtime.CurrentOrNull;

    private AudioDevice? Device => Rt is { } rt ? AudioDevice.For(rt) : null;

    private void Changed(AudioEventKind what)
    {
        if (Rt is not { } rt) return;
        AudioDevice.For(rt).Changed(this, what);
        AudioEventLog.Report(rt, what, this);
    }

    /// <summary>Plays <see cref="Clip"/> from its start as the main sound (a main sound already playing stops).</summary>
    public void Play()
    {
        if (clip.Gone() || !CanPlay("Play") || Rt is not { } rt) return;
        AudioDevice.For(rt).Play(this, clip, oneShot: false, 1);
        AudioEventLog.Report(rt, AudioEventKind.Play, this, clip);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once beside whatever the source plays, its volume scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1)
    {
        if (oneShotClip.Gone())
        {
            Log.Warning($"AudioSource on '{SceneObject.Name}': PlayOneShot was given no clip");
            return;
        }
        if (!CanPlay("PlayOneShot") || Rt is not { } rt) return;
        float scale = Math.Max(0, volumeScale);
        AudioDevice.For(rt).Play(this, oneShotClip, oneShot: true, scale);
        AudioEventLog.Report(rt, AudioEventKind.PlayOneShot, this, oneShotClip, scale);
    }

    /// <summary>Stops the main sound and the one-shots of this source.</summary>
    public void Stop()
    {
        if (Rt is not { } rt) return;
        AudioDevice.For(rt).Stop(this);
        AudioEventLog.Report(rt, AudioEventKind.Stop, this);
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"AudioSource on '{SceneObject.Name}': {what} ignored, the source is disabled or its object inactive");
        return false;
    }

    protected override void OnStart()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        if (Device is { } d && d.IsPlaying(this)) Stop();
    }

    IEnumerable<(string Field, string Problem)> IAuthoredCheck.CheckAuthored()
    {
        if (!(volume >= 0 && volume <= 1)) yield return (nameof(volume), $"{Number(volume)} is not a volume; expected 0 to 1");
        if (!(pitch >= -3 && pitch <= 3)) yield return (nameof(pitch), $"{Number(pitch)} is not a pitch; expected -3 to 3 (1 is normal)");
    }

    private static string Number(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
