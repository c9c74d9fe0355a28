using Lamplit.Engine;
using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>
/// Opens the machine's sound device and makes it the runtime's audio device. Without a sound device the game
/// runs silent: one warning is logged and a device that plays nothing (but keeps time for sources) takes its place.
/// </summary>
internal sealed class AudioModule : IHostModule
{
    private RaylibAudioDevice? device;
    private bool opened;

    public void Init(Runtime runtime)
    {
        // raylib and the system's sound libraries report a missing device on the console themselves; the game's
        // log says it once instead.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (StartCosts.Begin(StartCost.AudioDevice, gpu: false)) QuietStderr.Run(Raylib_cs.Raylib.InitAudioDevice);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        opened = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!opened)
        {
            runtime.Log.Warning("audio: no sound device; the game runs without sound");
            AudioDevice.Install(runtime, new RecordingAudioDevice(runtime) { Recording = false });
            return;
        }
        device = new RaylibAudioDevice(runtime.Log);
        AudioDevice.Install(runtime, device);
    }

    public void AfterFrame(Runtime runtime) => device?.Update();

    public void Unload()
    {
        device?.UnloadAll();
        device = null;
        if (opened) Raylib_cs.Raylib.CloseAudioDevice();
        opened = false;
    }
}
