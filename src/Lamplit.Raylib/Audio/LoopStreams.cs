using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lamplit.Engine;
using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>
/// Looping main sounds (music) played as streams that the sound device's own thread fills when it needs the next
/// block: the first frame follows the last inside one block, so a loop has no gap, however long a frame of the game
/// takes. Raylib's stream callback carries no argument, so each of the few streams has a callback of its own.
/// </summary>
internal static unsafe class LoopStreams
{
    /// <summary>The number of looping sounds that can stream at once; more fall back to restarting at their end.</summary>
    public const int Count = 8;

    private sealed class Slot
    {
        public readonly object Gate = new();
        public AudioStream Stream;
        public bool Open;
        public int Channels = 1;
        public LoopingSampleReader? Reader;
    }

    private static readonly Slot[] slots = Enumerable.Range(0, Count).Select(_ => new Slot()).ToArray();

    /// <summary>Starts <paramref name="pcm"/> (interleaved floats) on a free stream; returns its number, or -1 when every stream is taken.</summary>
    public static int Start(float[] pcm, int channels, int rate, bool loop, float volume, float pitch)
    {
        for (int i = 0; i < Count; i++)
        {
            var s = slots[i];
            if (s.Open) continue;
            var stream = Raylib_cs.Raylib.LoadAudioStream((uint)rate, 32, (uint)channels);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream)) return -1;
            lock (s.Gate)
            {
                s.Stream = stream;
                s.Channels = channels;
                s.Reader = new LoopingSampleReader(pcm, channels, loop);
                s.Open = true;
            }
            Raylib_cs.Raylib.SetAudioStreamCallback(stream, Callback(i));
            Raylib_cs.Raylib.SetAudioStreamVolume(stream, volume);
            Raylib_cs.Raylib.SetAudioStreamPitch(stream, pitch);
            Raylib_cs.Raylib.PlayAudioStream(stream);
            return i;
        }
        return -1;
    }

    public static void SetVolume(int slot, float volume) => Raylib_cs.Raylib.SetAudioStreamVolume(slots[slot].Stream, volume);

    public static void SetPitch(int slot, float pitch) => Raylib_cs.Raylib.SetAudioStreamPitch(slots[slot].Stream, pitch);

    public static void SetLoop(int slot, bool loop)
    {
        if (slots[slot].Reader is { } r) r.Loop = loop;
    }

    /// <summary>True once a stream whose looping was turned off has played out.</summary>
    public static bool Finished(int slot) => slots[slot].Reader is not { Finished: false };

    public static void Stop(int slot)
    {
        var s = slots[slot];
        if (!s.Open) return;
        Raylib_cs.Raylib.StopAudioStream(s.Stream);
        Raylib_cs.Raylib.UnloadAudioStream(s.Stream);
        lock (s.Gate)
        {
            s.Reader = null;
            s.Open = false;
        }
    }

    public static void StopAll()
    {
        for (int i = 0; i < Count; i++) Stop(i);
    }

    // Runs on the sound device's thread: it must not throw or allocate.
    private static void Fill(int slot, void* buffer, uint frames)
    {
        var s = slots[slot];
        lock (s.Gate)
        {
            var block = new Span<float>(buffer, (int)frames * s.Channels);
            if (s.Reader is { } r) r.Read(block);
            else block.Clear();
        }
    }

    private static delegate* unmanaged[Cdecl]<void*, uint, void> Callback(int slot) => slot switch
    {
        0 => &Fill0, 1 => &Fill1, 2 => &Fill2, 3 => &Fill3, 4 => &Fill4, 5 => &Fill5, 6 => &Fill6, _ => &Fill7,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill0(void* b, uint n) => Fill(0, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill1(void* b, uint n) => Fill(1, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill2(void* b, uint n) => Fill(2, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill3(void* b, uint n) => Fill(3, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill4(void* b, uint n) => Fill(4, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill5(void* b, uint n) => Fill(5, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill6(void* b, uint n) => Fill(6, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill7(void* b, uint n) => Fill(7, b, n);
}
