/*
 * Turns the play, stop and change calls of the engine's audio sources into raylib calls. OnPlay
 * records each sound it starts as a voice in one shared list, held either by a LoopStreams slot or
 * by an alias of its clip; the other methods find their sounds by scanning that list. Update has
 * to run regularly, since a sound that plays out keeps its slot or alias until Update, or a stop,
 * gives it back. UnloadAll comes last, while the sound device is still open.
 */
using Lamplit.Engine;
using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>
/// Plays audio sources through raylib. Each clip is decoded once; every sound playing is an alias of it (so
/// one-shots overlap), with the volume of its source times its one-shot scale and the source's pitch. Looping
/// main sounds (music) stream through <see cref="LoopStreams"/>, so their loops are seamless; when every stream is
/// taken, a looping sound starts again when it ends (checked once a frame). A steady frame allocates nothing.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : AudioDevice
{
    private const int MaxVoicesPerClip = 16;

    /// <summary>
    /// Holds up to two decoded forms of a clip, each made when first needed: Base for aliases and
    /// Pcm for streams. Loaded and PcmLoaded mean "tried", not "succeeded", so a clip that failed
    /// is not read again at each play.
    /// </summary>
    private sealed class ClipEntry
    {
        public Sound Base;
        public bool Valid, Loaded;
        public float[]? Pcm;
        public int PcmChannels, PcmRate;
        public bool PcmLoaded;
        /// <summary>
        /// Aliases and Busy run in parallel by index. Neither shrinks before UnloadAll, so an index
        /// kept in a voice stays right.
        /// </summary>
        public readonly List<Sound> Aliases = new();
        public readonly List<bool> Busy = new();
    }

    /// <summary>
    /// A voice has either a Stream of 0 or more with Alias -1, or an Alias index with Stream -1;
    /// check Stream before using Alias.
    /// </summary>
    private struct Voice
    {
        public AudioSource Source;
        public ClipEntry Clip;
        public int Alias;
        public float Scale;
        public bool Main;
        /// <summary>
        /// Taken from playCount, so a lower number means an earlier start. A loop restarted by
        /// Update keeps its number and its age.
        /// </summary>
        public long Started;
        /// <summary>The stream of a looping main sound, or -1 for a sound alias.</summary>
        public int Stream;
    }

    private readonly Dictionary<AudioClip, ClipEntry> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new();
    private readonly Logger log;
    private long playCount;
    private bool warnedStreams;
    private readonly HashSet<string> cannotLoad = new(StringComparer.Ordinal);

    public RaylibAudioDevice(Logger log)
    {
        this.log = log;
        Raylib_cs.Raylib.SetMasterVolume(MasterGain);
    }

    protected override void OnMasterChanged() => Raylib_cs.Raylib.SetMasterVolume(MasterGain);

    protected override void OnPlay(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var entry = Entry(clip);
        // A source has one main sound at a time, so a new one ends the last; its one-shots play
        // on.
        if (!oneShot) StopWhere(source, mainOnly: true);
        if (!oneShot && source.Loop && Pcm(entry, clip) is { } pcm)
        {
            int stream = LoopStreams.Start(pcm, entry.PcmChannels, entry.PcmRate, loop: true, Gain(source, 1), PitchOf(source));
            if (stream >= 0)
            {
                voices.Add(new Voice { Source = source, Clip = entry, Alias = -1, Scale = 1, Main = true, Started = ++playCount, Stream = stream });
                return;
            }
            if (!warnedStreams)
            {
                warnedStreams = true;
                log.Warning($"audio: more than {LoopStreams.Count} looping sounds at once; '{clip.Name}' restarts at its end, with a short gap at each loop");
            }
        }
        // Also reached by a looping sound that got no stream or has no samples for one; Update
        // then restarts it.
        if (!Sound(entry, clip)) return;
        int alias = FreeAlias(entry);
        var snd = entry.Aliases[alias];
        // An alias is reused with the settings of its last voice, so volume and pitch are set
        // before each play.
        Raylib_cs.Raylib.SetSoundVolume(snd, Gain(source, volumeScale));
        Raylib_cs.Raylib.SetSoundPitch(snd, PitchOf(source));
        Raylib_cs.Raylib.PlaySound(snd);
        entry.Busy[alias] = true;
        voices.Add(new Voice { Source = source, Clip = entry, Alias = alias, Scale = volumeScale, Main = !oneShot, Started = ++playCount, Stream = -1 });
    }

    protected override void OnStop(AudioSource source) => StopWhere(source, mainOnly: false);

    protected override void OnChanged(AudioSource source, AudioEventKind what)
    {
        foreach (var v in voices)
        {
            if (v.Source != source) continue;
            if (v.Stream >= 0)
            {
                if (what is AudioEventKind.Volume or AudioEventKind.Mute) LoopStreams.SetVolume(v.Stream, Gain(source, 1));
                else if (what == AudioEventKind.Pitch) LoopStreams.SetPitch(v.Stream, PitchOf(source));
                else if (what == AudioEventKind.Loop) LoopStreams.SetLoop(v.Stream, source.Loop);
                // A Loop change needs no call for an alias: Update reads source.Loop when the
                // sound ends.
                continue;
            }
            var snd = v.Clip.Aliases[v.Alias];
            if (what is AudioEventKind.Volume or AudioEventKind.Mute) Raylib_cs.Raylib.SetSoundVolume(snd, Gain(source, v.Scale));
            else if (what == AudioEventKind.Pitch) Raylib_cs.Raylib.SetSoundPitch(snd, PitchOf(source));
        }
    }

    public override bool IsPlaying(AudioSource source)
    {
        foreach (var v in voices)
        {
            if (!v.Main || v.Source != source) continue;
            // A looping alias counts as playing even when silent between its end and the restart
            // in the next Update.
            if (v.Stream >= 0 ? !LoopStreams.Finished(v.Stream) : source.Loop || Raylib_cs.Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias])) return true;
        }
        return false;
    }

    /// <summary>Ends finished voices and starts looping main sounds again.</summary>
    public override void Update()
    {
        // Runs backwards so that RemoveAt shifts only voices already visited.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Stream >= 0)
            {
                // A stream ends when its looping was turned off and it played out, or when its source is gone.
                if (!LoopStreams.Finished(v.Stream) && !v.Source.IsDestroyed) continue;
                LoopStreams.Stop(v.Stream);
                voices.RemoveAt(i);
                continue;
            }
            var snd = v.Clip.Aliases[v.Alias];
            if (Raylib_cs.Raylib.IsSoundPlaying(snd)) continue;
            // The restart keeps the voice and its alias, which stays busy. A disabled or destroyed
            // source gets no restart, and its voice ends here.
            if (v.Main && v.Source.Loop && !v.Source.IsDestroyed && v.Source.IsActiveAndEnabled)
            {
                Raylib_cs.Raylib.PlaySound(snd);
                continue;
            }
            v.Clip.Busy[v.Alias] = false;
            voices.RemoveAt(i);
        }
    }

    private void StopWhere(AudioSource source, bool mainOnly)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source != source || (mainOnly && !v.Main)) continue;
            if (v.Stream >= 0) LoopStreams.Stop(v.Stream);
            else
            {
                Raylib_cs.Raylib.StopSound(v.Clip.Aliases[v.Alias]);
                v.Clip.Busy[v.Alias] = false;
            }
            voices.RemoveAt(i);
        }
    }

    /// <summary>
    /// Volume 0.8 with scale 0.5 gives 0.4; with scale 1.5 the product 1.2 is held at 1.
    /// </summary>
    private static float Gain(AudioSource s, float scale) => s.Mute ? 0 : Math.Clamp(s.Volume * scale, 0f, 1f);

    // Raylib cannot play backwards: a negative pitch plays forwards at its size.
    private static float PitchOf(AudioSource s) => Math.Max(0.01f, Math.Abs(s.Pitch));

    /// <summary>
    /// Call only after Sound returned true, as new aliases are made from Base. The caller must mark
    /// the alias busy and add its voice.
    /// </summary>
    private int FreeAlias(ClipEntry e)
    {
        for (int i = 0; i < e.Aliases.Count; i++) if (!e.Busy[i]) return i;
        if (e.Aliases.Count < MaxVoicesPerClip)
        {
            e.Aliases.Add(Raylib_cs.Raylib.LoadSoundAlias(e.Base));
            e.Busy.Add(false);
            return e.Aliases.Count - 1;
        }
        // Every alias sounds: the oldest voice of this clip gives way.
        int oldest = -1;
        // Finds one whenever all aliases are busy, because a busy alias has a voice in the list.
        // With starts 5, 9 and 7, the voice numbered 5 gives way.
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Clip == e && voices[i].Stream < 0 && (oldest < 0 || voices[i].Started < voices[oldest].Started)) oldest = i;
        int alias = voices[oldest].Alias;
        Raylib_cs.Raylib.StopSound(e.Aliases[alias]);
        voices.RemoveAt(oldest);
        return alias;
    }

    private ClipEntry Entry(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var e)) return e;
        e = new ClipEntry();
        clips[clip] = e;
        return e;
    }

    // The clip as a raylib sound, for aliases; decoded on first use.
    private bool Sound(ClipEntry e, AudioClip clip)
    {
        if (e.Loaded) return e.Valid;
        e.Loaded = true;
        if (clip.Samples is { } samples) e.Base = FromSamples(samples, clip.Channels, clip.Frequency);
        else if (clip.FilePath is { } path && File.Exists(path)) e.Base = Raylib_cs.Raylib.LoadSound(path);
        // A clip with neither samples nor an existing file leaves Base empty, which fails this
        // check.
        e.Valid = Raylib_cs.Raylib.IsSoundValid(e.Base);
        if (!e.Valid) CannotLoad(clip);
        return e.Valid;
    }

    // The clip as interleaved float samples, for a stream; decoded on first use.
    private float[]? Pcm(ClipEntry e, AudioClip clip)
    {
        if (e.PcmLoaded) return e.Pcm;
        e.PcmLoaded = true;
        if (clip.Samples is { } samples)
        {
            (e.Pcm, e.PcmChannels, e.PcmRate) = (samples, clip.Channels, clip.Frequency);
            return e.Pcm;
        }
        if (clip.FilePath is not { } path || !File.Exists(path)) { CannotLoad(clip); return null; }
        var wave = Raylib_cs.Raylib.LoadWave(path);
        if (!Raylib_cs.Raylib.IsWaveValid(wave) || wave.Channels is < 1 or > 2 || wave.SampleRate == 0)
        {
            if (Raylib_cs.Raylib.IsWaveValid(wave)) Raylib_cs.Raylib.UnloadWave(wave);
            CannotLoad(clip);
            return null;
        }
        float* data = Raylib_cs.Raylib.LoadWaveSamples(wave);
        // SampleCount counts frames, not single values: 44100 stereo frames need 88200 floats. An
        // overflow throws instead of giving a wrong length.
        var pcm = new float[checked((int)(wave.SampleCount * wave.Channels))];
        new ReadOnlySpan<float>(data, pcm.Length).CopyTo(pcm);
        Raylib_cs.Raylib.UnloadWaveSamples(data);
        (e.Pcm, e.PcmChannels, e.PcmRate) = (pcm, (int)wave.Channels, (int)wave.SampleRate);
        Raylib_cs.Raylib.UnloadWave(wave);
        return pcm;
    }

    private void CannotLoad(AudioClip clip)
    {
        // One warning per name, even when both decoded forms fail; a clip without a name is logged
        // each time.
        if (clip.Name is { } n && !cannotLoad.Add(n)) return;
        log.Warning($"sound '{clip.Name}' could not be loaded{(clip.FilePath is null ? "" : " from " + clip.FilePath)}; it stays silent");
    }

    private static Sound FromSamples(float[] samples, int channels, int rate)
    {
        var pcm = new short[samples.Length];
        // The clamp keeps the cast in range: 1.2 becomes 32767 instead of wrapping, and -1 becomes
        // -32767.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767);
        fixed (short* p = pcm)
        {
            // The pointer holds only inside the fixed block; raylib copies the samples while
            // loading the sound.
            var wave = new Wave { SampleCount = (uint)(samples.Length / channels), SampleRate = (uint)rate, SampleSize = 16, Channels = (uint)channels, Data = p };
            return Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
    }

    public void UnloadAll()
    {
        foreach (var v in voices) if (v.Stream < 0) Raylib_cs.Raylib.StopSound(v.Clip.Aliases[v.Alias]);
        LoopStreams.StopAll();
        voices.Clear();
        foreach (var e in clips.Values)
        {
            // Aliases share the sample data of Base, so they are unloaded before it.
            foreach (var a in e.Aliases) Raylib_cs.Raylib.UnloadSoundAlias(a);
            if (e.Valid) Raylib_cs.Raylib.UnloadSound(e.Base);
        }
        clips.Clear();
    }
}
