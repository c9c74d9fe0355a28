/*
 * Checks sound from file to output without a sound card: reading clip formats, playing through a
 * source, the mixer's master volume and the looping of samples. Playback tests build a headless
 * host with one audio source, make requests, and step the host to move time on. The host's device
 * records each request with its frame, so results are read from that record or from event
 * listeners. A terrain layer test stands among them, and the sample reader at the end is tested
 * directly on arrays.
 */
namespace Lamplit.Engine.Tests.UI;

public class AudioTests
{
    /// <summary>
    /// A new directory for each call lets cases reuse a name such as a.wav without meeting each
    /// other's files.
    /// </summary>
    private static string Write(string name, byte[] bytes)
    {
        var dir = Directory.CreateTempSubdirectory("lamplit-audio");
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Length is frames divided by rate, whatever the channels and bits: 22050 / 44100 = 0.5 s. The
    /// clip takes its name from the file without the extension.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 16, 22050, 0.5)]
    [InlineData(2, 48000, 24, 48000, 1.0)]
    [InlineData(2, 22050, 8, 2205, 0.1)]
    public void WavFiles_GiveFormatAndLength(int channels, int rate, int bits, int frames, double seconds)
    {
        var clip = AudioClip.FromFile(Write("s.wav", Wav.Pcm(channels, rate, bits, frames)));
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(seconds, clip.Length, 6);
        Assert.Equal("s", clip.Name);
    }

    [Fact]
    public void OggFiles_GiveFormatAndLength()
    {
        // There is no sound data to count, so the length must come from the stated total: 441000 /
        // 44100 = 10 s.
        var clip = AudioClip.FromFile(Write("m.ogg", Wav.OggHeaderOnly(2, 44100, 441000)));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(10.0, clip.Length, 6);
    }

    /// <summary>
    /// The last text is what the message must mention. A plain WAV has 12 bytes of RIFF header and
    /// 24 of format chunk, so cutting at 36 removes the data chunk and leaves the rest valid.
    /// </summary>
    public static TheoryData<string, byte[], string> BadSounds() => new()
    {
        { "a.wav", [], "RIFF" },
        { "a.wav", Wav.Pcm(1, 44100, 16, 10)[..36], "no data chunk" },
        { "a.wav", Wav.Pcm(3, 44100, 16, 10), "channels" },
        { "a.ogg", "OggS not really"u8.ToArray(), "Ogg" },
        { "a.mp3", [1, 2, 3], "unsupported" },
    };

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void BadSoundFiles_FailNamingTheFileAndTheFault(string name, byte[] bytes, string fault)
    {
        var path = Write(name, bytes);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
        Assert.Contains(name, e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// Sets up one source in a running scene. The step at the end means that requests made straight
    /// afterwards carry frame 1.
    /// </summary>
    private static (HeadlessHost host, AudioSource source, RecordingAudioDevice device) Source()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Capture();
        var s = new Scene("a");
        var src = s.CreateObject("Speaker").AddComponent<AudioSource>();
        host.Runtime.AddScene(s);
        host.Step();
        return (host, src, (RecordingAudioDevice)AudioDevice.For(host.Runtime));
    }

    [Fact]
    public void TheHeadlessDevice_RecordsPlaysStopsAndChanges_WithTheirFrames()
    {
        var (host, src, dev) = Source();
        var clip = AudioClip.Create("beep", new float[4410], 1, 44100); // 0.1 s
        src.Clip = clip;
        src.Volume = 0.5f;
        src.Play();
        src.PlayOneShot(clip, 0.3f);
        // Setting a property to the value it already has must not add an event; otherwise the list
        // below would hold a second Volume.
        src.Volume = 0.5f; // no change, nothing recorded
        host.Step();
        src.Pitch = 2;
        src.Stop();

        Assert.Equal(
            [AudioEventKind.Volume, AudioEventKind.Play, AudioEventKind.PlayOneShot, AudioEventKind.Pitch, AudioEventKind.Stop],
            dev.Events.Select(e => e.Kind));
        Assert.Equal([1L, 1, 1, 2, 2], dev.Events.Select(e => e.Frame));
        var shot = dev.Events[2];
        Assert.Same(clip, shot.Clip);
        // The source's volume and the scale of the single shot are recorded separately, not
        // multiplied into 0.15.
        Assert.Equal(0.5f, shot.Volume);
        Assert.Equal(0.3f, shot.VolumeScale);
        Assert.Same(src, shot.Source);
    }

    /// <summary>
    /// Does nothing and reports that nothing plays, which shows that listeners get their events
    /// from the shared base and not from the recorder.
    /// </summary>
    private sealed class SilentDevice : AudioDevice
    {
        protected override void OnPlay(AudioSource source, AudioClip clip, bool oneShot, float volumeScale) { }
        protected override void OnStop(AudioSource source) { }
        protected override void OnChanged(AudioSource source, AudioEventKind what) { }
        public override bool IsPlaying(AudioSource source) => false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a device that records nothing itself (a window's sound card, or none) is watched all the same
    public void AudioEventListeners_SeeEveryRequest_WhateverTheDevice(bool otherDevice)
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Capture();
        if (otherDevice) AudioDevice.Install(host.Runtime, new SilentDevice());
        var seen = new List<AudioEvent>();
        AudioEventLog.Listen(host.Runtime, seen.Add);
        // A listener that throws must not keep the first one from its events or stop the game; one
        // error is logged for it, although several events reach it.
        AudioEventLog.Listen(host.Runtime, _ => throw new IOException("disk full"));
        var s = new Scene("a");
        var src = s.CreateObject("Speaker").AddComponent<AudioSource>();
        host.Runtime.AddScene(s);
        host.Step();
        var clip = AudioClip.Create("beep", new float[441], 1, 44100);
        src.Clip = clip;
        src.Loop = true;
        src.Play();
        src.PlayOneShot(clip, 0.3f);
        host.Step();
        new AudioMixer().SetFloat("Master", -6);
        src.SceneObject.SetActive(false);

        var expected = new List<AudioEventKind> { AudioEventKind.Loop, AudioEventKind.Play, AudioEventKind.PlayOneShot, AudioEventKind.Master };
        if (!otherDevice) expected.Add(AudioEventKind.Stop); // the recorder knows the looping sound still plays; the silent device says nothing plays
        Assert.Equal(expected, seen.Select(e => e.Kind));
        Assert.Equal((true, 0.3f, 1L), (seen[2].Loop, seen[2].VolumeScale, seen[2].Frame));
        // -6 dB as a gain is 10^(-6/20) = 0.501.
        Assert.Equal(0.501f, seen[3].Volume, 3);
        Assert.Single(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("disk full"));
    }

    /// <summary>
    /// At pitch 2 the one-second clip lasts half a second. The checks after 29 and 31 frames
    /// bracket that end, which is frame 30 at 60 frames a second.
    /// </summary>
    [Fact]
    public void MainSound_PlaysForItsLengthAtItsPitch_OrForEverWhenLooping()
    {
        var (host, src, _) = Source();
        src.Clip = AudioClip.Create("tone", new float[44100], 1, 44100); // 1 s
        src.Pitch = 2;
        src.Play();
        host.Run(29);
        Assert.True(src.IsPlaying);
        host.Run(2);
        Assert.False(src.IsPlaying);
        src.Loop = true;
        src.Play();
        // Far more frames than the clip lasts, so only looping can keep it playing.
        host.Run(200);
        Assert.True(src.IsPlaying);
        src.SceneObject.SetActive(false); // disabling stops it
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// Both calls are turned down with a warning each, and neither throws, not even for a null
    /// clip.
    /// </summary>
    [Fact]
    public void ADisabledSource_DoesNotPlay_AndSaysSo()
    {
        var (host, src, dev) = Source();
        src.Enabled = false;
        src.PlayOneShot(AudioClip.Create("x", new float[10], 1, 8000));
        src.PlayOneShot(null);
        Assert.Empty(dev.OfKind(AudioEventKind.PlayOneShot));
        Assert.Equal(2, host.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Gain is 10^(dB/20), held between 0 and 1: -6.0206 dB gives 0.5, and 10 dB gives 1 instead of
    /// 3.16. Reading the parameter back returns the decibels as they were set, here 10, not the
    /// limited value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(10f, 1f)]
    public void MixerMaster_InDecibels_SetsTheMasterGain(float db, float gain)
    {
        var (_, _, dev) = Source();
        var mixer = new AudioMixer { Name = "Main" };
        Assert.True(mixer.SetFloat("Master", db));
        Assert.Equal(gain, dev.MasterGain, 3);
        Assert.True(mixer.GetFloat("Master", out var back));
        Assert.Equal(db, back);
        Assert.Equal(AudioEventKind.Master, dev.Events[^1].Kind);
    }

    [Fact]
    public void Mixer_RefusesParametersItDoesNotExpose()
    {
        var (host, _, _) = Source();
        var mixer = new AudioMixer { Name = "Main" };
        Assert.False(mixer.SetFloat("Music", -10));
        Assert.False(mixer.GetFloat("Music", out _));
        // The warning names the parameter, so a misspelt one can be found from the log.
        Assert.Contains(host.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'Music'"));
    }

    /// <summary>
    /// The arguments are x, y, layer and weight, and 2 * 2 * 3 gives the 12 weights. Cell (0, 0)
    /// goes to layer 2 with 0.7 against 0.3; the ties in the next two cells go to layers 0 and 1.
    /// Outside the map the layer is -1 and the weight 0.
    /// </summary>
    [Fact]
    public void Terrain_DominantLayer_TakesTheLargestWeight_TheLowerLayerOnATie()
    {
        var d = new TerrainData { alphamapWidth = 2, alphamapHeight = 2, alphamapLayers = 3, weights = new float[12] };
        d.SetWeight(0, 0, 2, 0.7f); d.SetWeight(0, 0, 1, 0.3f);
        d.SetWeight(1, 0, 0, 0.5f); d.SetWeight(1, 0, 1, 0.5f);
        d.SetWeight(0, 1, 1, 0.4f); d.SetWeight(0, 1, 2, 0.4f);
        Assert.Equal(2, d.DominantLayer(0, 0));
        Assert.Equal(0, d.DominantLayer(1, 0));
        Assert.Equal(1, d.DominantLayer(0, 1));
        Assert.Equal(-1, d.DominantLayer(2, 0));
        Assert.Equal(0, d.GetWeight(5, 5, 0));
    }
}

public class LoopingSampleReaderTests
{
    /// <summary>
    /// Frames count up from 1, with the first channel positive and the others negative: two stereo
    /// frames are 1, -1, 2, -2. Swapped channels, a slipped frame or a stray zero therefore show up
    /// at once.
    /// </summary>
    private static float[] Ramp(int frames, int channels) =>
        Enumerable.Range(0, frames * channels).Select(i => (i / channels + 1) * (i % channels == 0 ? 1f : -1f)).ToArray();

    /// <summary>
    /// With 10 frames and blocks of 4, the third block must hold 9, 10, 1, 2.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 4)]   // blocks that do not divide the sound: the loop point falls inside a block
    [InlineData(10, 2, 7)]
    [InlineData(3, 2, 16)]   // a block longer than the sound holds it several times
    [InlineData(8, 1, 8)]
    public void Looping_TheFirstFrameFollowsTheLast_InsideABlock_WithNoGapAndNoRepeat(int frames, int channels, int block)
    {
        var sound = Ramp(frames, channels);
        var reader = new LoopingSampleReader(sound, channels, loop: true);
        var heard = new List<float>();
        var buf = new float[block * channels];
        for (int i = 0; i < 12; i++)
        {
            // Read counts frames, not samples: a stereo buffer of 14 floats gives 7.
            Assert.Equal(block, reader.Read(buf));
            heard.AddRange(buf);
        }
        var expected = Enumerable.Range(0, heard.Count).Select(i => sound[i % sound.Length]);
        Assert.Equal(expected, heard);
        Assert.False(reader.Finished);
    }

    [Fact]
    public void NotLooping_PlaysOutToTheEnd_ThenSilence_AndTurningLoopOffMidwayLetsItFinish()
    {
        var reader = new LoopingSampleReader(Ramp(5, 1), 1, loop: true);
        var buf = new float[4];
        reader.Read(buf);            // 1 2 3 4
        // One frame is left at this point. It must still be heard before the reader finishes, and
        // the rest of the reused buffer must be overwritten with zeros, or the old 2, 3, 4 would
        // sound again.
        reader.Loop = false;
        Assert.Equal(1, reader.Read(buf));
        Assert.Equal([5f, 0, 0, 0], buf);
        Assert.True(reader.Finished);
        Assert.Equal(0, reader.Read(buf));
        Assert.Equal([0f, 0, 0, 0], buf);

        // An empty sound finishes at once even when looping, since there is no first frame to
        // return to.
        var empty = new LoopingSampleReader([], 2, loop: true);
        Assert.Equal(0, empty.Read(new float[6]));
        Assert.True(empty.Finished);
    }
}
