using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Lamplit.Engine;

namespace Lamplit.Bench.Render;

/// <summary>
/// The game's side of the look, once a frame: the volumes blended into the stack, the low-resolution pass told
/// its virtual size, and the colour grading's pass brought in line with the brightness, for a frame with the look
/// and the brightness both on. The goal is no allocation and a few microseconds; what the window then draws with
/// those passes is measured in a counted window run (LAMPLIT_POST_TIMING, see the issue note).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcess))]
public class LookFrameBenchmark
{
    private sealed class InProcess : ManualConfig
    {
        public InProcess() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private HeadlessHost host = null!;
    private LowResRenderFeature feature = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var scene = new Scene("bench");
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var post = scene.CreateObject("PostProcess");
        var volume = post.AddComponent<Volume>();
        var look = post.AddComponent<LowRes>();
        look.on.Override(true);
        look.height.Override(180);
        var grading = post.AddComponent<LiftGammaGain>();
        grading.gamma.Override(new Vector4(1, 1, 1, 1.5f));
        volume.settings.Add(look);
        volume.settings.Add(grading);
        feature = post.AddComponent<LowResRenderFeature>();
        host.Runtime.AddScene(scene);
        feature.lowResPass!.lowResMaterial = new Material { Name = LowResPass.MaterialName };
        host.Run(3);
        if (!feature.lowResPass.commandBuffer.Enabled) throw new InvalidOperationException("the look did not switch on");
    }

    /// <summary>One frame of the runtime with the look on (the frame's other work is a camera and a volume).</summary>
    [Benchmark]
    public void FrameWithTheLookAndBrightnessOn() => host.Step();
}
