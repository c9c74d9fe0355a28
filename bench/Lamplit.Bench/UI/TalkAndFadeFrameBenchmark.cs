using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Lamplit.Engine;

namespace Lamplit.Bench.UI;

/// <summary>
/// One frame of the windows at work: the talk window typing a long line (a blip per character) while the screen
/// fades, and the UI's draw list and the label's layout asked for as the desktop renderer asks each frame. The goal
/// is no allocation in this steady state. The invocation count is fixed so that the line never finishes typing
/// during a run (checked at the end). It runs in process: the frames it counts are the game's, not a copy's.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FixedFrames))]
public class TalkAndFadeFrameBenchmark
{
    private sealed class FixedFrames : ManualConfig
    {
        public FixedFrames() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1).WithWarmupCount(5).WithIterationCount(20).WithInvocationCount(100_000).WithUnrollFactor(1));
    }

    private HeadlessHost host = null!;
    private TalkUIScript talk = null!;
    private TextLabel label = null!;
    private RecordingAudioDevice audio = null!;
    private FadeUIScript fade = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var scene = new Scene("bench");
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();

        var window = scene.CreateObject("TalkWindow", canvas.Transform);
        window.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1160, 168));
        window.AddComponent<UIGroup>();
        window.AddComponent<Image>();
        talk = window.AddComponent<TalkUIScript>();
        talk.typeDuration = 0.25f;
        talk.audioSource = window.AddComponent<AudioSource>();
        talk.audioClip = AudioClip.Create("blip", new float[2000], 1, 44100);
        var text = scene.CreateObject("Text", window.Transform);
        text.AddComponent<RectTransform>().Stretch();
        label = text.AddComponent<TextLabel>();
        talk.TalkText = label;

        var overlay = scene.CreateObject("Fade", canvas.Transform);
        overlay.AddComponent<RectTransform>().Stretch();
        overlay.AddComponent<UIGroup>().alpha = 0;
        overlay.AddComponent<Image>();
        fade = overlay.AddComponent<FadeUIScript>();

        host.Runtime.AddScene(scene);
        host.Run(2);
        audio = (RecordingAudioDevice)AudioDevice.For(host.Runtime);

        var line = new StringBuilder();
        while (line.Length < 200_000) line.Append("The lamp has gone dark for the first time in forty years. ");
        talk.setText(line.ToString());
        fade.fadeUI(FadeUIScript.FadeType.FADEOUT, 1_000_000f);
        for (int i = 0; i < 600; i++) Frame(); // past the first characters: the steady state
        if (label.maxVisibleCharacters == 0) throw new InvalidOperationException("the line is not being typed");
    }

    [GlobalCleanup]
    public void Check()
    {
        if (label.maxVisibleCharacters >= label.CharacterCount) throw new InvalidOperationException("the line finished typing during the run");
    }

    [Benchmark]
    public int Frame()
    {
        host.Step();
        var list = UISystem.For(host.Runtime).BuildDrawList(1280, 720);
        var layout = label.GetLayout(list[1].CanvasRect.width, list[1].CanvasRect.height);
        if (audio.Events.Count > 4096) audio.Clear(); // the recording keeps its storage
        return layout.GlyphCount + label.maxVisibleCharacters;
    }
}
