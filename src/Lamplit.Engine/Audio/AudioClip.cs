using System.Buffers.Binary;
using System.Text;

namespace Lamplit.Engine;

/// <summary>
/// A sound: a WAV (PCM 8/16/24/32-bit or 32-bit float) or Ogg Vorbis file in content, or samples made in code.
/// The engine reads the file's format and length; the backend decodes and plays it.
/// </summary>
public sealed class AudioClip : DataAsset
{
    /// <summary>The absolute path of the sound file, or null for a clip made from samples.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Interleaved samples in [-1, 1] for clips made in code, else null.</summary>
    public float[]? Samples { get; private set; }

    /// <summary>Number of channels (1 mono, 2 stereo).</summary>
    public int Channels { get; private set; }

    /// <summary>Samples per second of one channel.</summary>
    public int Frequency { get; private set; }

    /// <summary>Number of sample frames (samples per channel).</summary>
    public long SampleFrames { get; private set; }

    /// <summary>The duration in seconds at pitch 1.</summary>
    public double Length => Frequency > 0 ? SampleFrames / (double)Frequency : 0;

    /// <summary>Changes when the samples change.</summary>
    public int Version { get; private set; }

    /// <summary>Makes a clip from interleaved samples in [-1, 1].</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentException($"audio clip '{name}': {channels} channels; expected 1 or 2", nameof(channels));
        if (frequency is < 1000 or > 192000) throw new ArgumentException($"audio clip '{name}': sample rate {frequency}; expected 1000 to 192000", nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException($"audio clip '{name}': {samples.Length} samples do not divide into {channels} channels", nameof(samples));
        return new AudioClip { Name = name, Samples = samples, Channels = channels, Frequency = frequency, SampleFrames = samples.Length / channels };
    }

    /// <summary>The largest sound file read (about 25 minutes of CD-quality stereo).</summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>Reads a .wav or .ogg file's format. Throws <see cref="InvalidDataException"/> naming the file and the fault.</summary>
    public static AudioClip FromFile(string path)
    {
        byte[] data;
        try { data = SafeFiles.ReadRegular(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"sound '{path}': cannot read the file: {e.Message}", e);
        }
        var clip = new AudioClip { Name = Path.GetFileNameWithoutExtension(path), FilePath = Path.GetFullPath(path) };
        try
        {
            string ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext == ".wav") clip.ReadWav(data);
            else if (ext == ".ogg") clip.ReadOgg(data);
            else throw new InvalidDataException($"unsupported sound file type '{ext}'; expected .wav or .ogg");
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"sound '{path}': {e.Message}", e);
        }
        return clip;
    }

    private void ReadWav(byte[] d)
    {
        if (d.Length < 12 || Ascii(d, 0) != "RIFF" || Ascii(d, 8) != "WAVE") throw new InvalidDataException("not a RIFF/WAVE file");
        int at = 12, blockAlign = 0;
        bool fmt = false;
        while (at + 8 <= d.Length)
        {
            string id = Ascii(d, at);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 4));
            int body = at + 8;
            if (size > d.Length - body) size = (uint)(d.Length - body); // a truncated last chunk: use what is there
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException("the fmt chunk is too short");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                Channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                Frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 12));
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
                if (format != 1 && format != 3) throw new InvalidDataException($"WAV format {format} is not PCM or float");
                if (bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException($"{bits}-bit samples are not supported");
                if (Channels is < 1 or > 2) throw new InvalidDataException($"{Channels} channels; expected 1 or 2");
                if (Frequency is < 1000 or > 192000) throw new InvalidDataException($"sample rate {Frequency} is out of range");
                if (blockAlign != Channels * bits / 8) throw new InvalidDataException("the block size does not match channels and bits");
                fmt = true;
            }
            else if (id == "data")
            {
                if (!fmt) throw new InvalidDataException("the data chunk comes before the fmt chunk");
                SampleFrames = size / blockAlign;
                return;
            }
            at = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(fmt ? "no data chunk" : "no fmt chunk");
    }

    private void ReadOgg(byte[] d)
    {
        if (d.Length < 28 || Ascii(d, 0) != "OggS") throw new InvalidDataException("not an Ogg file");
        int segs = d[26];
        int packet = 27 + segs;
        if (packet + 16 > d.Length || d[packet] != 1 || Encoding.ASCII.GetString(d, packet + 1, 6) != "vorbis")
            throw new InvalidDataException("the Ogg stream is not Vorbis audio");
        Channels = d[packet + 11];
        Frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(packet + 12));
        if (Channels is < 1 or > 2) throw new InvalidDataException($"{Channels} channels; expected 1 or 2");
        if (Frequency is < 1000 or > 192000) throw new InvalidDataException($"sample rate {Frequency} is out of range");
        // The last page's granule position is the stream's length in sample frames.
        for (int i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] != 'O' || d[i + 1] != 'g' || d[i + 2] != 'g' || d[i + 3] != 'S') continue;
            long g = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(i + 6));
            if (g < 0) continue;
            SampleFrames = g;
            return;
        }
        throw new InvalidDataException("no Ogg page gives the stream's length");
    }

    private static string Ascii(byte[] d, int at) => at + 4 <= d.Length ? Encoding.ASCII.GetString(d, at, 4) : "";
}
