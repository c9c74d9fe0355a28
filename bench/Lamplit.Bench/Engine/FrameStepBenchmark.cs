/*
 * Builds a scene of tickers under group objects, runs it past its start hooks, then measures
 * single host steps over tickers that each have a frame hook and an endless task.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Lamplit.Engine;

namespace Lamplit.Bench.Engine;

/// <summary>One frame of a scene with 1,000 behaviours, each hosting one running frame task.</summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private sealed class Ticker : Behaviour
    {
        public int Frames;
        public int Steps;
        protected override void OnStart() => StartTask(Loop());
        protected override void OnFrame() => Frames++;

        private IEnumerator Loop()
        {
            // Never ends, so each ticker's task is still scheduled when the setup compares the
            // scheduler's count with Behaviours.
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    private HeadlessHost host = null!;

    [Params(1000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var scene = new Scene("bench");
        SceneObject? group = null;
        for (int i = 0; i < Behaviours; i++)
        {
            // Index 0 makes the first parent, so group is set before its first use; 1000 tickers
            // give Group0 to Group99 with ten children each.
            if (i % 10 == 0) group = scene.CreateObject("Group" + (i / 10));
            scene.CreateObject("Ticker" + i, group!.Transform).AddComponent<Ticker>();
        }
        host.Runtime.AddScene(scene);
        host.Run(10); // past the start hooks: the steady state
        if (host.Runtime.Scheduler.Count != Behaviours) throw new InvalidOperationException("tasks did not start");
    }

    [Benchmark]
    public void Frame() => host.Step();
}
