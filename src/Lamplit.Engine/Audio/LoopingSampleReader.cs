namespace Lamplit.Engine;

/// <summary>
/// Reads the interleaved samples of a sound in order, for a stream that asks for the next block whenever it needs
/// one. When looping, the first frame follows the last inside the same block, so the loop point has no gap and no
/// frame twice; when not, the block is filled up with silence after the last frame and the reader is finished.
/// Reads may come from the sound device's own thread while <see cref="Loop"/> is set from the game's.
/// </summary>
public sealed class LoopingSampleReader
{
    private readonly float[] samples;
    private readonly int channels;
    private readonly long frames;
    private long position;
    private volatile bool loop;
    private volatile bool finished;

    /// <summary>A reader of <paramref name="samples"/> (interleaved, <paramref name="channels"/> per frame) from its first frame.</summary>
    public LoopingSampleReader(float[] samples, int channels, bool loop)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a sound has 1 channel or more");
        this.samples = samples;
        this.channels = channels;
        frames = samples.Length / channels;
        this.loop = loop;
    }

    /// <summary>Whether the last frame is followed by the first again. Turning it off lets the sound play out to its end.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>True once a read that does not loop has passed the last frame.</summary>
    public bool Finished => finished;

    /// <summary>The frame the next read starts at.</summary>
    public long Position => position;

    /// <summary>
    /// Fills <paramref name="block"/> (a whole number of frames) with the next frames; returns how many frames of the
    /// sound it holds (the rest is silence).
    /// </summary>
    public int Read(Span<float> block)
    {
        int want = block.Length / channels;
        int done = 0;
        while (done < want && !finished)
        {
            if (position >= frames)
            {
                if (!loop || frames == 0) { finished = true; break; }
                position = 0;
            }
            int n = (int)Math.Min(want - done, frames - position);
            samples.AsSpan((int)(position * channels), n * channels).CopyTo(block.Slice(done * channels));
            position += n;
            done += n;
        }
        block.Slice(done * channels).Clear();
        return done;
    }
}
