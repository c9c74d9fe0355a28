// Writes the demo's short sound effects and its looping room themes as 16-bit mono WAV files. Every sound is made from sine waves and
// seeded noise, so running the tool again gives the same bytes.
//   dotnet run --project tools/SoundSynth -- [output folder, default content/sounds]
using System.Buffers.Binary;
using SoundSynth;

string outDir = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(outDir);
foreach (var (name, samples) in Sounds.All())
{
    var path = Path.Combine(outDir, name + ".wav");
    File.WriteAllBytes(path, Wav.Encode(samples, Synth.Rate));
    Console.WriteLine($"{path}: {samples.Length / (double)Synth.Rate:0.000} s");
}
foreach (var (name, samples) in Music.All())
{
    var path = Path.Combine(outDir, name + ".wav");
    File.WriteAllBytes(path, Wav.Encode(samples, Music.Rate));
    Console.WriteLine($"{path}: {samples.Length / (double)Music.Rate:0.000} s, looping");
}

namespace SoundSynth
{
    internal static class Sounds
    {
        public static IEnumerable<(string name, float[] samples)> All()
        {
            yield return ("type_blip", TypeBlip());
            yield return ("lock_up", LockClick(2400, 1));
            yield return ("lock_down", LockClick(1700, 2));
            yield return ("lock_confirm", Confirm());
            yield return ("pickup", Pickup());
            yield return ("step_stone", Step(3, bright: true));
            yield return ("step_wood", Step(4, bright: false));
            yield return ("camera_whirr", Whirr());
            yield return ("event_cue", Cue());
        }

        // A soft, short blip: a sine with a touch of its octave, fading out fast.
        private static float[] TypeBlip()
        {
            var s = Synth.Buffer(0.045);
            for (int i = 0; i < s.Length; i++)
            {
                double t = i / (double)Synth.Rate;
                double env = Synth.Attack(t, 0.002) * Math.Exp(-t * 90);
                s[i] = (float)(0.35 * env * (Math.Sin(2 * Math.PI * 880 * t) + 0.3 * Math.Sin(2 * Math.PI * 1760 * t)));
            }
            return s;
        }

        // A dial detent: a click of noise and a short ringing tick.
        private static float[] LockClick(double tick, int seed)
        {
            var s = Synth.Buffer(0.06);
            var rnd = new Random(seed);
            for (int i = 0; i < s.Length; i++)
            {
                double t = i / (double)Synth.Rate;
                double noise = (rnd.NextDouble() * 2 - 1) * Math.Exp(-t * 600);
                double ring = Math.Sin(2 * Math.PI * tick * t) * Math.Exp(-t * 120);
                s[i] = (float)(0.45 * noise + 0.3 * ring);
            }
            return s;
        }

        // Two bell-like notes, a fifth apart: the lock gives.
        private static float[] Confirm()
        {
            var s = Synth.Buffer(0.7);
            Synth.Bell(s, 0.0, 659.25, 0.35, 5);
            Synth.Bell(s, 0.12, 987.77, 0.35, 4);
            return s;
        }

        // A soft low chime, a fourth rising: the case moved on.
        private static float[] Cue()
        {
            var s = Synth.Buffer(1.2);
            Synth.Bell(s, 0.0, 392.0, 0.22, 3);
            Synth.Bell(s, 0.18, 523.25, 0.26, 2.5);
            return s;
        }

        // A quick rising arpeggio.
        private static float[] Pickup()
        {
            var s = Synth.Buffer(0.5);
            double[] notes = [523.25, 659.25, 783.99, 1046.5];
            for (int n = 0; n < notes.Length; n++) Synth.Bell(s, n * 0.06, notes[n], 0.25, 7);
            return s;
        }

        // A footfall: low thump plus filtered noise; stone is brighter and shorter than wood.
        private static float[] Step(int seed, bool bright)
        {
            var s = Synth.Buffer(bright ? 0.12 : 0.16);
            var rnd = new Random(seed);
            double lp = 0, k = bright ? 0.35 : 0.12;
            double thump = bright ? 110 : 80;
            for (int i = 0; i < s.Length; i++)
            {
                double t = i / (double)Synth.Rate;
                lp += k * ((rnd.NextDouble() * 2 - 1) - lp);
                double env = Synth.Attack(t, 0.003) * Math.Exp(-t * (bright ? 45 : 30));
                s[i] = (float)(env * (0.6 * lp + 0.5 * Math.Sin(2 * Math.PI * thump * t) * Math.Exp(-t * 40)));
            }
            return s;
        }
        // The camera controls' hum while a view zooms or turns: a soft low tone with a slow wobble, made of whole
        // cycles only, so that it loops without a click.
        private static float[] Whirr()
        {
            var s = Synth.Buffer(0.5);
            for (int i = 0; i < s.Length; i++)
            {
                double t = i / (double)Synth.Rate;
                double wobble = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 8 * t);
                s[i] = (float)(0.12 * wobble * (Math.Sin(2 * Math.PI * 140 * t) + 0.35 * Math.Sin(2 * Math.PI * 420 * t) + 0.15 * Math.Sin(2 * Math.PI * 980 * t)));
            }
            return s;
        }
    }

    internal static class Synth
    {
        public const int Rate = 44100;

        public static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

        public static double Attack(double t, double time) => t >= time ? 1 : t / time;

        /// <summary>Adds a bell-like note (a sine and two inharmonic partials) starting at <paramref name="at"/> seconds.</summary>
        public static void Bell(float[] s, double at, double freq, double level, double decay)
        {
            int start = (int)(at * Rate);
            for (int i = start; i < s.Length; i++)
            {
                double t = (i - start) / (double)Rate;
                double env = Attack(t, 0.004) * Math.Exp(-t * decay);
                double v = Math.Sin(2 * Math.PI * freq * t) + 0.4 * Math.Sin(2 * Math.PI * freq * 2.76 * t) * Math.Exp(-t * 6) + 0.2 * Math.Sin(2 * Math.PI * freq * 5.4 * t) * Math.Exp(-t * 12);
                s[i] += (float)(level * env * v / 1.6);
            }
        }
    }

    internal static class Wav
    {
        public static byte[] Encode(float[] samples, int rate)
        {
            int data = samples.Length * 2;
            var b = new byte[44 + data];
            "RIFF"u8.CopyTo(b);
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + data));
            "WAVEfmt "u8.CopyTo(b.AsSpan(8));
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 1);
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate);
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * 2));
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 2);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
            "data"u8.CopyTo(b.AsSpan(36));
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)data);
            for (int i = 0; i < samples.Length; i++)
            {
                short v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767);
                BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), v);
            }
            return b;
        }
    }
}
