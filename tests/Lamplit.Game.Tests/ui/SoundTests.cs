/*
 * Checks effects, music, named sounds and footsteps by reading the audio events and log entries
 * that a headless runtime records. A test builds a WindowFixture, adds its objects, calls Start to
 * put the scene into the runtime and step one frame, and only then plays something. The manager
 * tests go through the shared AudioManager.Instance, which either finds a manager in the scene or
 * makes one. The footstep tests use Ground, a fixture with a terrain and a separate wooden floor,
 * whose StepAt clears the record before it takes a step.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.UI;

public class SoundTests
{
    /// <summary>
    /// The samples are zeros at 8000 a second, so the default 0.1 s gives 800 of them. Tests tell
    /// clips apart by reference or name, not by content.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.1f) => AudioClip.Create(name, new float[(int)(8000 * seconds)], 1, 8000);

    [Fact]
    public void FirstUse_CreatesAKeptAliveAudioManager_WithThreeEffectSourcesAndALoopingMusicSource()
    {
        var fx = new WindowFixture();
        fx.Start();
        // The scene holds no manager, so this read has to make one, and it goes to the keep-alive
        // scene instead of the fixture's own.
        var m = AudioManager.Instance;
        Assert.Equal("AudioManager", m.SceneObject.Name);
        Assert.Same(fx.Runtime.KeepAliveScene, m.SceneObject.Scene);
        var sources = m.SceneObject.GetComponents<AudioSource>();
        Assert.Equal(4, sources.Count);
        // The order of the components carries meaning here: the first three sources are for
        // effects and the fourth is for music.
        Assert.Equal(sources.Take(3), m.SourceSE);
        Assert.Same(sources[3], m.SourceBGM);
        Assert.Equal([false, false, false, true], sources.Select(s => s.Loop));
        Assert.Same(m, AudioManager.Instance);
    }

    [Fact]
    public void AManagerInTheScene_IsFound_EvenInactive()
    {
        var fx = new WindowFixture();
        var o = fx.Scene.CreateObject("Sound");
        var placed = o.AddComponent<AudioManager>();
        fx.Start();
        Assert.Same(placed, AudioManager.Instance);
        // The object was given only the manager, so the four sources were added to it by the
        // manager, on the object where it was placed.
        Assert.Equal(4, o.GetComponents<AudioSource>().Count);
    }

    [Theory]
    [InlineData("effect on a manager that was never active")]
    [InlineData("music on a manager that was never active")]
    [InlineData("named sound with no source")]
    [InlineData("footstep with no source")]
    public void NothingToPlayOn_IsAWarning_NotASilentSkip(string what)
    {
        var fx = new WindowFixture();
        var clip = Clip("c");
        var idle = fx.Scene.CreateObject("Sound");
        // Switched off before the manager is added and before the scene starts, so the manager is
        // never active in this runtime.
        idle.SetActive(false);
        idle.AddComponent<AudioManager>();
        var model = fx.Scene.CreateObject("Model");
        // Neither this object nor the foot below gets an AudioSource. The sound type and the floor
        // tag do match an entry with a clip, so the missing source is the only reason for silence.
        var player = model.AddComponent<SoundPlayerScript>();
        player.soundObjects = [new() { soundType = "step", audioClip = clip }];
        var floor = fx.Scene.CreateObject("Floor");
        floor.Tag = "Wood";
        floor.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 4);
        var foot = fx.Scene.CreateObject("Foot").AddComponent<FootStepController>();
        // The box is 0.2 high around the origin, so its top is at 0.1 and the foot at 0.5 stands
        // above it. The step therefore finds the floor and gets as far as needing a source.
        foot.Transform.Position = new Vector3(0, 0.5f, 0);
        foot.audioTags = [new() { tag = "Wood", clips = [clip] }];
        fx.Start();
        switch (what)
        {
            case "effect on a manager that was never active": AudioManager.Instance.playSE(clip, 1); break;
            case "music on a manager that was never active": AudioManager.Instance.playBGM(clip, 1); break;
            case "named sound with no source": player.playSound("step"); break;
            case "footstep with no source": foot.playFootStep(); break;
        }
        Assert.Empty(fx.Audio.Events);
        // The whole log is searched, so a warning from setting up the scene would fail the test
        // just as a second one from the call would.
        Assert.Single(fx.Runtime.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Effects_UseTheSourcesInTurn_EachAtItsVolume()
    {
        var fx = new WindowFixture();
        fx.Start();
        var m = AudioManager.Instance;
        var a = Clip("a");
        // Four effects on three sources: the volumes 0.1, 0.2 and 0.3 go to sources 0, 1 and 2,
        // and 0.4 wraps round to source 0.
        for (int i = 0; i < 4; i++) m.playSE(a, 0.1f * (i + 1));
        var shots = fx.Audio.OfKind(AudioEventKind.PlayOneShot);
        Assert.Equal(new[] { m.SourceSE[0], m.SourceSE[1], m.SourceSE[2], m.SourceSE[0] }, shots.Select(s => s.Source));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], shots.Select(s => s.Volume));
        Assert.Equal(0.4f, m.SourceSE[0].Volume); // the source's volume now applies to both of its one-shots
        // The counter holds the index of the next source: it runs 0, 1, 2, back to 0, and stands
        // at 1 after the fourth effect.
        Assert.Equal(1, m.counterSE);
    }

    [Fact]
    public void Music_RestartsEvenWhenTheSameClipPlays_AndStopKeepsTheClip()
    {
        var fx = new WindowFixture();
        fx.Start();
        var m = AudioManager.Instance;
        var theme = Clip("theme", 5);
        m.playBGM(theme, 0.6f);
        // Half a second into a clip of five, so the theme is still playing when it is asked for
        // again.
        fx.Host.Run(30);
        // Drops the events of the first playBGM, so that the Stop and Play below can only come
        // from the second.
        fx.Audio.Clear();
        m.playBGM(theme, 0.6f);
        Assert.Equal([AudioEventKind.Stop, AudioEventKind.Play], fx.Audio.Events.Select(e => e.Kind));
        Assert.True(m.SourceBGM!.IsPlaying);
        Assert.True(fx.Audio.Events[1].Loop);
        m.stopBGM();
        Assert.False(m.SourceBGM.IsPlaying);
        // Stopping leaves the clip on the source; code that reads the source must use IsPlaying,
        // not the clip, to tell whether music is on.
        Assert.Same(theme, m.SourceBGM.Clip);
    }

    [Fact]
    public void SoundPlayer_PlaysTheFirstMatchingEntryWithAClip_WithPitchAroundOne()
    {
        var fx = new WindowFixture();
        var o = fx.Scene.CreateObject("Model");
        var src = o.AddComponent<AudioSource>();
        var player = o.AddComponent<SoundPlayerScript>();
        var step = Clip("step");
        var other = Clip("other");
        // The first entry matches but has no clip and is passed over, the second is played, and
        // the third must stay unused although it matches as well.
        player.soundObjects =
        [
            new() { soundType = "step", audioClip = null, pitchRange = 0.1f },
            new() { soundType = "step", audioClip = step, pitchRange = 0.1f },
            new() { soundType = "step", audioClip = other, pitchRange = 0.1f },
        ];
        fx.Start();
        var pitches = new List<float>();
        // The source keeps only its latest pitch, so it is read after each call. A pitchRange of
        // 0.1 allows 0.9 to 1.1.
        for (int i = 0; i < 50; i++) { player.playSound("step"); pitches.Add(src.Pitch); }
        // No entry has this type, so the count below stays at 50.
        player.playSound("jump");
        var shots = fx.Audio.OfKind(AudioEventKind.PlayOneShot);
        Assert.Equal(50, shots.Count);
        Assert.All(shots, s => Assert.Same(step, s.Clip));
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        // Shows that the pitch also goes above one; a range of 0.9 to 1 would pass the check
        // before this.
        Assert.Contains(pitches, p => p > 1f);
    }

    /// <summary>
    /// A foot with a source, over two surfaces that lie far apart: a terrain from 0 to 10 in x and
    /// z, whose layer weights pick the tag, and floorboards around x = 50, whose own tag counts.
    /// The constructor also starts the scene, so tests can step at once.
    /// </summary>
    private sealed class Ground : WindowFixture
    {
        public readonly FootStepController Foot;
        public readonly AudioSource Source;
        public readonly Terrain Terrain;
        public readonly Dictionary<string, AudioClip> Clips = new();

        public Ground()
        {
            // A 10 x 10 terrain of 2 x 2 cells; layers: 0 grass, 1 stone, 2 wood.
            var t = Scene.CreateObject("Terrain");
            t.Tag = "Untagged";
            Terrain = t.AddComponent<Terrain>();
            // The 12 weights are 2 x 2 cells times 3 layers. Cells are 5 units wide, and SetWeight
            // takes the x cell, the z cell, the layer and the weight.
            var data = new TerrainData { size = new Vector3(10, 1, 10), alphamapWidth = 2, alphamapHeight = 2, alphamapLayers = 3, weights = new float[12] };
            data.SetWeight(0, 0, 2, 0.9f);                           // near corner: wood
            data.SetWeight(1, 0, 0, 0.5f); data.SetWeight(1, 0, 1, 0.5f); // tie: grass
            data.SetWeight(0, 1, 1, 1f);                             // stone
            data.SetWeight(1, 1, 2, 0.6f); data.SetWeight(1, 1, 0, 0.4f); // planks
            Terrain.terrainData = data;
            // This is the collider under the foot on the terrain. Its centre at (5, 0, 5) makes it
            // cover the same 0 to 10 square as the cells.
            var plane = t.AddComponent<PlaneCollider>();
            plane.size = new Vector2(10, 10);
            plane.center = new Vector3(5, 0, 5);

            var floor = Scene.CreateObject("Floorboards");
            floor.Tag = "Wood";
            // Covers x from 48 to 52, well clear of the terrain's edge at 10, so the foot is never
            // over both.
            floor.Transform.LocalPosition = new Vector3(50, 0, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 4);

            var f = Scene.CreateObject("Foot");
            Source = f.AddComponent<AudioSource>();
            Foot = f.AddComponent<FootStepController>();
            Foot.t = Terrain;
            // The index is the layer number. Layer 2 is called Planks and the floor Wood, so a
            // test can tell from the clip which of the two ways chose the tag.
            Foot.terrainLayerToTag = ["Grass", "Stone", "Planks"];
            foreach (var tag in new[] { "Grass", "Stone", "Wood", "Planks" }) Clips[tag] = Clip(tag);
            // Wood has two entries, to show that both play, and the second of them holds the same
            // clip twice, so the result doesn't depend on which one is picked. The second Stone
            // entry has no clips and must add nothing.
            Foot.audioTags =
            [
                new() { tag = "Grass", clips = [Clips["Grass"]] },
                new() { tag = "Stone", clips = [Clips["Stone"]] },
                new() { tag = "Wood", clips = [Clips["Wood"]] },
                new() { tag = "Wood", clips = [Clips["Wood"], Clips["Wood"]] },
                new() { tag = "Stone", clips = [] },
                new() { tag = "Planks", clips = [Clips["Planks"]] },
            ];
            Start();
        }

        /// <summary>
        /// Takes one step at the given place and returns the clips it played, in order. The record
        /// is cleared first, so earlier steps don't count.
        /// </summary>
        public List<AudioClip?> StepAt(float x, float z)
        {
            Audio.Clear();
            Foot.Transform.Position = new Vector3(x, 0.5f, z);
            Foot.playFootStep();
            return Audio.OfKind(AudioEventKind.PlayOneShot).Select(e => e.Clip).ToList();
        }
    }

    /// <summary>
    /// With cells of 5 units, x = 7 falls in cell 1 and z = 2 in cell 0. At 10 the division gives
    /// 2, one past the last index, so it has to be held at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, "Planks")]  // cell (0, 0): layer 2 has the largest weight
    [InlineData(7f, 2f, "Grass")]   // cell (1, 0): a tie between grass and stone takes the lower layer
    [InlineData(2f, 8f, "Stone")]   // cell (0, 1)
    [InlineData(10f, 10f, "Planks")] // the far edge reads the last cell
    public void OnTheTerrain_TheDominantLayerPicksTheTag(float x, float z, string expected)
    {
        var g = new Ground();
        var played = g.StepAt(x, z);
        Assert.Equal([g.Clips[expected]], played);
        // The log line has the collider's own tag and object name, not the tag found through the
        // layer.
        Assert.Contains(g.Runtime.Log.Entries, e => e.Text == "FootStep_tag:Untagged/Terrain");
    }

    [Fact]
    public void ALayerWithNoTag_IsSilent()
    {
        var g = new Ground();
        g.Foot.terrainLayerToTag = ["Grass", "Stone"];
        Assert.Empty(g.StepAt(8, 8)); // cell (1, 1) is layer 2, which has no tag
        // The step still reports the surface it hit; only the sound is left out.
        Assert.Single(g.Log("FootStep_tag:"));
    }

    [Fact]
    public void OffTheTerrain_TheCollidersTagDecides_AndEveryMatchingEntryPlays()
    {
        var g = new Ground();
        var played = g.StepAt(50, 0);
        Assert.Equal([g.Clips["Wood"], g.Clips["Wood"]], played);
        Assert.Contains("FootStep_tag:Wood/Floorboards", g.Log("FootStep_tag:"));
        // Footsteps vary the pitch downwards only, unlike the named sounds, which go to both sides
        // of one.
        Assert.All(g.Audio.OfKind(AudioEventKind.PlayOneShot), e => Assert.InRange(e.Pitch, 0.9f, 1f));
    }

    [Fact]
    public void NothingUnderTheFoot_IsSilentAndLogsNothing()
    {
        var g = new Ground();
        // Outside both the terrain and the floorboards, so there is no collider below and no
        // surface to report.
        Assert.Empty(g.StepAt(-30, -30));
        Assert.Empty(g.Log("FootStep_tag:"));
    }

    [Fact]
    public void TheManager_StepsTheRightAndLeftFeet()
    {
        var g = new Ground();
        var o = g.Scene.CreateObject("Body");
        var manager = o.AddComponent<FootStepManager>();
        manager.r = g.Foot;
        // The left foot is left empty, so footStepL below has to pass over it without throwing.
        manager.l = null;
        g.Foot.Transform.Position = new Vector3(50, 0.5f, 0);
        manager.footStepR();
        manager.footStepL();
        // Both sounds come from the right foot, one for each Wood entry; this is not one sound per
        // foot.
        Assert.Equal(2, g.Audio.OfKind(AudioEventKind.PlayOneShot).Count);
    }
}
