/*
 * Tests how FaceScript swaps textures on the eye and mouth materials: timed blinks, the looping
 * mouth, and changes of face by asset or by tag. Most tests call Make, which builds a seeded
 * runtime with two face sets and steps it once, then let game time pass with Run and read the
 * materials or the recorded frame lists. The last groups step the texture routine by hand beside a
 * plain iterator, and check that a copied face works without the one it came from. Texture names
 * carry the meaning, so an assertion on a name tells which frame is showing.
 */
using System.Collections;
namespace Lamplit.Game.Tests.Characters;

public class FaceScriptTests
{
    private static Texture Tex(string name) => Texture.FromPixels(name, 1, 1, [0, 0, 0, 255]);

    /// <summary>
    /// The asset's name is its frame names joined, so Faces("A", "B", "C") is called "ABC".
    /// </summary>
    private static FaceAsset Faces(params string[] names) => new() { Name = string.Join("", names), textures = names.Select(Tex).ToArray() };

    private sealed class Rig
    {
        public HeadlessHost Host = null!;
        public FaceScript Face = null!;
        public Material Eyes = new() { Name = "eyes" };
        public Material Mouth = new() { Name = "mouth" };
        public FaceControlAsset Nomal = null!, Smile = null!;
        /// <summary>Each change of a material's main texture, with the game time it was first drawn.</summary>
        public readonly List<(double t, string tex)> EyeFrames = new(), MouthFrames = new();

        public void Run(double seconds)
        {
            // The small margin absorbs rounding in the summed frame times; without it a run could
            // take one frame too many.
            double end = Host.Runtime.Time.Time + seconds;
            while (Host.Runtime.Time.Time < end - 1e-9) Host.Step();
        }
    }

    private static Rig Make(float frame = 1f / 60f, Action<FaceScript>? setup = null, bool start = true)
    {
        // The fixed seed makes the random blink waits the same in each run of the tests.
        var r = new Rig { Host = new HeadlessHost(new Runtime(seed: 7), frame) };
        r.Host.Runtime.Log.Capture();
        r.Nomal = new FaceControlAsset { Name = "nomal", faceTag = "nomal", faceSO = Faces("A", "B", "C"), mouthSO = Faces("m0", "m1") };
        r.Smile = new FaceControlAsset { Name = "smile", faceTag = "smile", faceSO = Faces("sA", "sB"), mouthSO = Faces("s0", "s1", "s2") };
        var scene = new Scene("face");
        r.Face = scene.CreateObject("Mina").AddComponent<FaceScript>();
        r.Face.faceControlAssets = [r.Nomal, r.Smile];
        r.Face.materialFace = r.Eyes;
        r.Face.materialMouth = r.Mouth;
        r.Face.nowFaceControlSO = r.Nomal;
        // Runs before the scene is added, so a test can change fields the script reads when it
        // starts.
        setup?.Invoke(r.Face);
        string? lastEye = null, lastMouth = null;
        // Watches what is drawn rather than what is set: a texture replaced again within the same
        // frame is never recorded. It is hooked up before the scene is added, so the first drawn
        // frame counts too.
        r.Host.Rendered += rt =>
        {
            var e = r.Eyes.mainTexture?.Name; var m = r.Mouth.mainTexture?.Name;
            // Only a change is stored, so a texture held for many frames gives one entry with the
            // time it first appeared.
            if (e != lastEye) { r.EyeFrames.Add((rt.Time.Time, e ?? "")); lastEye = e; }
            if (m != lastMouth) { r.MouthFrames.Add((rt.Time.Time, m ?? "")); lastMouth = m; }
        };
        r.Host.Runtime.AddScene(scene);
        if (start) r.Host.Step();
        return r;
    }

    [Fact]
    public void Blinks_ComeEvery3To7Seconds_AndPlayABCBA_In02Seconds()
    {
        var r = Make();
        r.Run(120);
        var starts = r.EyeFrames.Where(f => f.tex == "C").Select(f => f.t).ToList(); // C shows once per blink
        // Waits of 3 to 7 seconds in 120 seconds allow between 17 (120 / 7 in whole numbers) and
        // 41 blinks.
        Assert.InRange(starts.Count, 120 / 7, 120 / 3 + 1);
        // The margin of 0.02 s covers one frame of 1/60 s, since a texture can only change on a
        // frame.
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], 3.0 - 0.02, 7.0 + 0.02);
        // Every blink after the first frame runs A, B, C, B, A with four waits of 0.05 s.
        var seq = r.EyeFrames.SkipWhile(f => f.tex != "B").ToList();
        // Goes four changes at a time, and the bound drops a last blink that the end of the run
        // cut short.
        for (int i = 0; i + 3 < seq.Count; i += 4)
        {
            Assert.Equal(["B", "C", "B", "A"], seq.Skip(i).Take(4).Select(f => f.tex));
            Assert.Equal(0.15, seq[i + 3].t - seq[i].t, 2); // B at 0.05 ... A at 0.2
        }
        Assert.All(r.Host.Runtime.Log.Entries, e => Assert.NotEqual(LogLevel.Error, e.Level));
    }

    [Fact]
    public void MouthLoop_PausesAfter9Cycles_ThenAfter9To14_WithTheSeededRandom()
    {
        // Binary-exact times: frames of 1/64 s, two waits of 1/32 s per cycle.
        var r = Make(1f / 64f, f => { f.durationMouthTime = 1f / 32f; f.durationFace = 1e6f; f.yuragiFace = 0; });
        // Seeding again after the first step discards whatever the start-up drew. From here the
        // second source gives the same numbers, provided that the mouth alone draws; the huge
        // durationFace keeps blinks from drawing in between.
        r.Host.Runtime.Random.Seed(42);
        var expected = new RandomSource(42);
        r.Face.startChangeMouth();
        r.Run(40);
        var peaks = r.MouthFrames.Where(f => f.tex == "m1").Select(f => f.t).ToList();
        var gaps = peaks.Zip(peaks.Skip(1), (a, b) => b - a).ToList();
        // Two frames need two waits, m0 to m1 and back, so one cycle is 2/32 s.
        const double cycle = 1.0 / 16;
        int at = 0, cyclesBeforePause = 9, pauses = 0;
        while (at + cyclesBeforePause <= gaps.Count)
        {
            // Nine showings of m1 have eight plain gaps between them; the ninth gap also holds the
            // pause.
            for (int i = 0; i < cyclesBeforePause - 1; i++) Assert.Equal(cycle, gaps[at + i], 6);
            // The draws must follow the order of the routine, first the pause and then the new
            // count, or the two sources drift apart.
            double pause = expected.Range(2f, 3f);
            // A wait ends on a whole frame, so the pause may run over by up to one frame of 1/64
            // s.
            Assert.Equal(cycle + pause, gaps[at + cyclesBeforePause - 1], 1.0 / 64 + 1e-6);
            int count = expected.Range(-5, 1);
            at += cyclesBeforePause;
            // The counter restarts at 0 or below, which lengthens the next stretch: a draw of 0
            // gives 9 cycles, and -5 gives 14.
            cyclesBeforePause = 9 - count;
            Assert.InRange(cyclesBeforePause, 9, 14);
            pauses++;
        }
        // Guards against an empty pass, since the loop above checks nothing if too few cycles were
        // recorded.
        Assert.True(pauses >= 5, $"only {pauses} pauses seen");
        Assert.True(r.Face.loopMouth);
    }

    [Fact]
    public void StartMouthTwice_RestartsFromFrame0_AndLogsTwice_EndShowsFrame0()
    {
        var r = Make();
        r.Face.nowFaceControlSO = r.Smile;
        r.Face.startChangeMouth();
        r.Run(0.1);
        Assert.NotEqual("s0", r.Mouth.mainTexture!.Name);
        var first = r.Face.routineMouth!;
        r.Face.startChangeMouth();
        // The earlier routine has to be stopped, or two of them would write to the same material
        // in turn.
        Assert.True(first.IsDone);
        // No step lies between the call and this check, so the first frame is set inside
        // startChangeMouth itself.
        Assert.Equal("s0", r.Mouth.mainTexture!.Name);
        Assert.Equal(2, r.Host.Runtime.Log.Entries.Count(e => e.Text == "mouth_n"));
        r.Run(0.04);
        r.Face.endChangeMouth();
        Assert.Equal("s0", r.Mouth.mainTexture!.Name);
        Assert.False(r.Face.loopMouth);
        // Yields 1 only when routines are scheduled and the mouth's is still unfinished; a null or
        // finished routine passes.
        Assert.Equal(0, r.Host.Runtime.Scheduler.Count > 0 && r.Face.routineMouth is { IsDone: false } ? 1 : 0);
        // A routine that had survived the end call would show s1 or s2 within this second.
        r.Run(1);
        Assert.Equal("s0", r.Mouth.mainTexture!.Name);
    }

    [Fact]
    public void WithoutMouthMaterial_StartDoesNothing_EndOnlyStops()
    {
        var r = Make(setup: f => f.materialMouth = null);
        r.Face.startChangeMouth();
        Assert.DoesNotContain(r.Host.Runtime.Log.Entries, e => e.Text == "mouth_n");
        Assert.Null(r.Face.routineMouth);
        r.Face.endChangeMouth();
        Assert.False(r.Face.loopMouth);
    }

    public static TheoryData<string> MissingCases => new()
    {
        "no control", "no face asset", "empty face asset", "face asset missing a frame", "no mouth asset", "empty mouth asset", "mouth asset missing its rest frame",
    };

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void MissingAssetsOrTextures_LeaveTheMaterialsUnchanged(string missing)
    {
        var r = Make();
        // One marker texture goes on both materials, so a reference check shows whether anything
        // was written over it.
        var keep = Tex("kept");
        r.Eyes.mainTexture = keep;
        r.Mouth.mainTexture = keep;
        var c = new FaceControlAsset { faceTag = "x", faceSO = Faces("A", "B"), mouthSO = Faces("m0", "m1") };
        switch (missing)
        {
            case "no control": c = null; break;
            case "no face asset": c.faceSO = null; break;
            case "empty face asset": c.faceSO = new FaceAsset(); break;
            case "face asset missing a frame": c.faceSO = new FaceAsset { textures = [Tex("A"), null!, Tex("C")] }; break;
            case "no mouth asset": c.mouthSO = null; break;
            case "empty mouth asset": c.mouthSO = new FaceAsset(); break;
            case "mouth asset missing its rest frame": c.mouthSO = new FaceAsset { textures = [null!, Tex("m1")] }; break;
        }
        r.Face.nowFaceControlSO = c;
        // The case names steer the test: those with "face" break the eyes, those with "mouth"
        // break the mouth, and a missing control breaks both.
        bool faceCase = missing.Contains("face") || c is null;
        // In the mouth cases the face asset is sound and would rightly replace the marker, so the
        // blink is left out.
        if (faceCase) r.Face.startChangeFace();
        r.Face.startChangeMouth();
        r.Run(0.5);
        // Ending puts the rest frame back, so this call too has to cope with an asset that lacks
        // it.
        r.Face.endChangeMouth();
        if (faceCase) Assert.Same(keep, r.Eyes.mainTexture);
        if (!missing.Contains("face")) Assert.Same(keep, r.Mouth.mainTexture);
        Assert.DoesNotContain(r.Host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void FaceAssetWithAMissingFrame_IsReportedWhenLoaded()
    {
        // NotifyLoaded is handed no runtime, yet its report is expected in the log of the one
        // created here, so this must come first.
        var rt = new Runtime();
        rt.Log.Capture();
        new FaceAsset { Name = "eyes_nomal", textures = [Tex("A"), Tex("B")] }.NotifyLoaded();
        new FaceAsset { Name = "eyes_odd", textures = [Tex("A"), null!] }.NotifyLoaded();
        var error = Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'eyes_odd'", error.Text);
        // The number is the index in textures, counted from 0.
        Assert.Contains("frame 1", error.Text);
    }

    [Fact]
    public void ChangeFace_ByAsset_OnlyWhenDifferent()
    {
        var r = Make();
        r.Run(1);
        float count = r.Face.countFace;
        r.Face.changeFace(r.Nomal);
        // The asset already showing is ignored: the blink timer keeps its value and no routine is
        // started.
        Assert.Equal(count, r.Face.countFace);
        Assert.Null(r.Face.routineFace);
        // The cast picks the overload, because a bare null would fit both the asset and the tag
        // version.
        r.Face.changeFace((FaceControlAsset?)null);
        Assert.Same(r.Nomal, r.Face.nowFaceControlSO);
        r.Face.changeFace(r.Smile);
        Assert.Same(r.Smile, r.Face.nowFaceControlSO);
        Assert.NotEqual(count, r.Face.countFace);
        // A real change draws a fresh wait, again from 3 to 7 seconds.
        Assert.InRange(r.Face.countFace, 3f, 7f);
        Assert.Equal("sA", r.Eyes.mainTexture!.Name);
    }

    [Fact]
    public void ChangeFace_ByTag_EmptyMeansNomal_UnknownChangesNothing_CurrentRestarts()
    {
        var r = Make();
        r.Face.changeFace("smile");
        Assert.Same(r.Smile, r.Face.nowFaceControlSO);
        r.Face.changeFace("");
        Assert.Same(r.Nomal, r.Face.nowFaceControlSO);
        Assert.Equal("A", r.Eyes.mainTexture!.Name);
        // One second outlasts the 0.2 s blink, so the routine is finished before the unknown tag
        // is tried.
        r.Run(1);
        float count = r.Face.countFace;
        r.Face.changeFace("furious");
        Assert.Same(r.Nomal, r.Face.nowFaceControlSO);
        Assert.Equal(count, r.Face.countFace);
        Assert.True(r.Face.routineFace!.IsDone); // the blink changeFace("") started has played out
        // Unlike the overload taking an asset, a tag that names the current face still restarts
        // it.
        r.Face.changeFace("nomal");
        Assert.NotEqual(count, r.Face.countFace);
        Assert.False(r.Face.routineFace!.IsDone); // and a new one plays
    }

    [Fact]
    public void FirstMatchingTagWins()
    {
        var r = Make();
        var second = new FaceControlAsset { faceTag = "smile", faceSO = Faces("x") };
        // Added behind the first "smile", so the search reaches the earlier entry before this one.
        r.Face.faceControlAssets.Add(second);
        r.Face.changeFace("smile");
        Assert.Same(r.Smile, r.Face.nowFaceControlSO);
    }

    [Fact]
    public void LoopingSingleFrameFace_KeepsRunning_AndWaitsInItsPause()
    {
        var r = Make(setup: f => { f.loopFace = true; f.durationFace = 1e6f; });
        // With one frame there is nothing to step through, so a cycle has no waits between
        // textures and only the pause can hold the routine back.
        r.Face.nowFaceControlSO = new FaceControlAsset { faceSO = Faces("only") };
        r.Face.startChangeFace();
        Assert.Equal("only", r.Eyes.mainTexture!.Name);
        Assert.False(r.Face.routineFace!.IsDone); // waiting in its pause, not spinning
        r.Run(2);
        Assert.False(r.Face.routineFace!.IsDone);
    }

    [Fact]
    public async Task LoopingSingleFrameMouth_WithAHugeIntervalCount_TakesAFramePerCycle_InsteadOfHoldingTheFrame()
    {
        // Without a wait in its cycle this sequence would run to its pause inside one call: about two billion
        // cycles, which froze the game. It is run on a worker so that a fault fails the test instead of hanging it.
        var run = Task.Run(() =>
        {
            // A counter can't rise above int.MaxValue, so the pause is never reached and only the
            // wait of one frame per cycle gives control back.
            var r = Make(setup: f => { f.intervalCount = int.MaxValue; f.durationFace = 1e6f; });
            r.Face.nowFaceControlSO = new FaceControlAsset { faceSO = Faces("A"), mouthSO = Faces("only") };
            r.Face.startChangeMouth();
            r.Run(1);
            return r;
        });
        // Whichever finishes first is returned, so a stuck run gives a failed assertion after 20
        // seconds.
        var done = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(done == run, "the looping one-frame mouth held the frame");
        // Awaiting the finished task hands over the rig and also rethrows an exception from the
        // worker.
        var rig = await run;
        Assert.Equal("only", rig.Mouth.mainTexture!.Name);
        Assert.False(rig.Face.routineMouth!.IsDone);
        rig.Face.endChangeMouth();
        Assert.Null(rig.Face.routineMouth);
    }

    // The sequence as it was first written, as a C# iterator: the routine the face plays must step as this does.
    private static IEnumerator<object?> Reference(FaceScript f, Material m, FaceAsset? faces, float duration, bool loop, float intervalTime, int intervalCount)
    {
        // An absent, empty or incomplete asset ends the sequence at the first MoveNext, before the
        // material is touched.
        if (faces is null || !faces.HasAllFrames) yield break;
        var frames = faces.textures;
        int n = frames.Length, count = 0;
        var step = new WaitSeconds(duration);
        while (true)
        {
            f.setTexture(m, frames[0]);
            // Runs up and then back down: three frames show 0, 1, 2, 1, 0 with four waits, and a
            // single frame skips both loops.
            for (int i = 1; i <= n - 1; i++) { yield return step; f.setTexture(m, frames[i]); }
            for (int i = n - 2; i >= 0; i--) { yield return step; f.setTexture(m, frames[i]); }
            if (!loop) yield break;
            count++;
            // The test is "greater than", so with intervalCount 2 the first pause follows the
            // third cycle. Short of a pause, a lone frame must still yield once, as its cycle
            // holds no other wait.
            if (count > intervalCount)
            {
                yield return new WaitSeconds(f.Runtime.Random.Range(intervalTime, intervalTime + 1f));
                // Draws from -5 to 0. With intervalCount 2, a draw of -5 means 8 cycles until the
                // next pause and 0 means 3.
                count = f.Runtime.Random.Range(-5, 1);
            }
            else if (n == 1) yield return null;
        }
    }

    public static TheoryData<string, bool, int> Sequences => new()
    {
        { "A B C", false, 0 }, { "A B C", true, 0 }, { "A B C", true, 2 }, { "A B", true, 1 }, { "only", false, 0 },
        { "only", true, 3 }, { "A - C", true, 0 }, { "", true, 0 }, { "none", true, 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheFaceRoutine_StepsAsTheIteratorItReplaced(string frames, bool loop, int intervalCount)
    {
        // Builds a new asset on each call from names split at spaces: "-" stands for a missing
        // frame, an empty string gives no frames, and "none" gives no asset.
        FaceAsset? Asset() => frames == "none" ? null
            : new FaceAsset { textures = frames.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t == "-" ? null! : Tex(t)).ToArray() };
        (FaceScript face, Material m) Rig()
        {
            var scene = new Scene("face");
            var face = scene.CreateObject("Mina").AddComponent<FaceScript>();
            // Both rigs have their own runtime with the same seed, so the two sequences draw equal
            // random numbers without disturbing each other.
            new HeadlessHost(new Runtime(seed: 11)).Runtime.AddScene(scene);
            return (face, new Material { Name = "eyes" });
        }
        var (f1, m1) = Rig();
        var (f2, m2) = Rig();
        // Not handed to the scheduler: the test moves the routine itself, so no game time passes
        // and waits are compared by their length.
        var played = f1.changeTexture(m1, Asset(), 0.05f, loop, 2f, intervalCount);
        var reference = Reference(f2, m2, Asset(), 0.05f, loop, 2f, intervalCount);
        static string Step(bool more, object? current, Material m) =>
            $"{more} {current switch { null => "frame", WaitSeconds w => "wait " + w.Seconds, _ => "?" }} {m.mainTexture?.Name}";
        // Looping sequences never end by themselves, so the count bounds them.
        for (int k = 0; k < 200; k++)
        {
            bool a = played.MoveNext(), b = reference.MoveNext();
            // Compared before leaving the loop, so that both must also end on the same step.
            // Current is read only while a sequence is still running.
            Assert.Equal(Step(b, b ? reference.Current : null, m2), Step(a, a ? played.Current : null, m1));
            if (!b) break;
        }
    }

    [Fact]
    public void ACopyMadeAfterABlink_BlinksAsItself_AfterTheOriginalIsGone()
    {
        var r = Make();
        r.Run(8); // at least one blink, so the original has a sequence and a handle to run again
        var copy = r.Host.Runtime.Instantiate(r.Face.SceneObject).GetComponent<FaceScript>()!;
        var copyEyes = new Material { Name = "copy eyes" };
        // With a material of its own, the copy's writes can be told from those of the first face.
        copy.materialFace = copyEyes;
        copy.texParamString = "_EyeTex";
        // Anything the copy still shared with the first face, such as its routine or handle, would
        // fail from here on.
        r.Host.Runtime.DestroyNow(r.Face.SceneObject);
        var seen = new HashSet<string>();
        // Eight seconds at 60 frames a second outlast the longest wait of 7 seconds, so at least
        // one blink falls in the loop.
        for (int i = 0; i < 60 * 8; i++)
        {
            r.Host.Step();
            if (copyEyes.GetTexture("_EyeTex") is { } t) seen.Add(t.Name);
        }
        Assert.Equal(new[] { "A", "B", "C" }, seen.Order());
        // The copy must write to the parameter named on it; a texture here would mean it still
        // used the default one.
        Assert.Null(copyEyes.mainTexture);
        Assert.DoesNotContain(r.Host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
