/*
 * Checks how options restore, apply and store their values, using real files in a temporary
 * folder. Screen builds a full options scene in a runtime of its own, with the options object
 * switched off until Open activates it. A second Screen on the same folder plays the next start of
 * the game, so what it shows must have come from the file the first one wrote. The static values,
 * such as OptionMouse.value, belong to the current runtime, which is that of the Screen opened
 * last unless MakeCurrent changes it.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.Options;

public class OptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with an empty
    /// folder and no options file.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("lamplit-options-").FullName;

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException while
        // cleaning up is ignored.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// This constant hides the File class inside the test class, which is why file calls below are
    /// written out as System.IO.File.
    /// </summary>
    private const string File = "Lamplit_option.svd";

    /// <summary>A hint-marker window as the hint Parts give it: one flag.</summary>
    private sealed class Markers : Behaviour, IHintMarkers
    {
        /// <summary>
        /// Starts as true, so a false seen later has to come from the hint option.
        /// </summary>
        public bool notify { get; set; } = true;
    }

    /// <summary>An options screen with every option and its controls, made in a fresh runtime on the data folder.</summary>
    private sealed class Screen
    {
        public readonly HeadlessHost Host = new();
        public readonly Scene Scene = new("options");
        public readonly OptionAutoRun AutoRun;
        public readonly OptionAutoSell AutoSell;
        public readonly OptionBright Bright;
        public readonly OptionHint Hint;
        public readonly OptionMouse Mouse;
        public readonly OptionResolution Resolution;
        public readonly OptionShadow Shadow;
        public readonly OptionVolume Volume;
        public readonly OptionLowRes Look;
        public readonly Volume PostVolume;
        public readonly LiftGammaGain Grading;
        public readonly LowRes LowRes;
        public readonly AudioMixer Mixer = new() { Name = "Mixer" };
        public readonly Markers Notice, Question;
        public readonly Toggle HintShown, HintHidden, Res720, Res1080;
        public readonly Slider BrightSlider, VolumeSlider, MouseSlider;

        /// <summary>
        /// before is run when the controls are wired but the scene is not yet in the runtime, so a
        /// test can change a guid before any value is restored. withGrading false leaves the
        /// grading out of the volume.
        /// </summary>
        public Screen(string data, Action<Screen>? before = null, bool withGrading = true)
        {
            Host.Runtime.PersistentDataPath = data;
            Host.Runtime.Log.Capture();
            var post = Scene.CreateObject("Post");
            PostVolume = post.AddComponent<Volume>();
            LowRes = post.AddComponent<LowRes>();
            PostVolume.settings.Add(LowRes);
            Grading = post.AddComponent<LiftGammaGain>();
            // The grading component is always created, so the Grading field is never null. Only
            // its place in the volume's settings depends on the flag, and that list is where the
            // option can find it.
            if (withGrading) PostVolume.settings.Add(Grading);
            var m = Scene.CreateObject("Markers");
            Notice = m.AddComponent<Markers>();
            Question = m.AddComponent<Markers>();

            var o = Scene.CreateObject("Options");
            // Switched off first, so the options added below do not restore their values before
            // their guid, slider and volume are set. Open switches it on.
            o.SetActive(false);
            var group = o.AddComponent<ToggleGroup>();
            // A toggle without a group is independent. The two hint toggles are made that way,
            // while the two resolution toggles share a group and exclude each other.
            Toggle Toggle(string name, ToggleGroup? g = null) { var t = Scene.CreateObject(name).AddComponent<Toggle>(); t.group = g; return t; }
            Slider Slider(string name, float min, float max) { var s = Scene.CreateObject(name).AddComponent<Slider>(); s.minValue = min; s.maxValue = max; return s; }
            // These ranges are also the limits for stored values: the brightness stays within 0.5
            // to 1.5, the volume within -40 to 0 and the mouse within 0 to 3. Later tests rely on
            // these numbers.
            BrightSlider = Slider("Bright", 0.5f, 1.5f);
            VolumeSlider = Slider("Volume", -40, 0);
            MouseSlider = Slider("Mouse", 0, 3);
            HintShown = Toggle("HintShown");
            HintHidden = Toggle("HintHidden");
            Res720 = Toggle("R720", group);
            Res1080 = Toggle("R1080", group);

            // The guid is the option's key in the options file. Each option needs its own, and it
            // must be the same in each new Screen, or a second one would not find what the first
            // stored.
            AutoRun = o.AddComponent<OptionAutoRun>(); AutoRun.guid = "a0000000-0000-4000-8000-000000000001";
            AutoSell = o.AddComponent<OptionAutoSell>(); AutoSell.guid = "a0000000-0000-4000-8000-000000000002";
            Bright = o.AddComponent<OptionBright>(); Bright.guid = "a0000000-0000-4000-8000-000000000003";
            Bright.slider = BrightSlider; Bright.volume = PostVolume;
            Hint = o.AddComponent<OptionHint>(); Hint.guid = "a0000000-0000-4000-8000-000000000004";
            Hint.toggle1 = HintShown; Hint.toggle2 = HintHidden;
            Mouse = o.AddComponent<OptionMouse>(); Mouse.guid = "a0000000-0000-4000-8000-000000000005"; Mouse.slider = MouseSlider;
            Resolution = o.AddComponent<OptionResolution>(); Resolution.guid = "a0000000-0000-4000-8000-000000000006";
            // The index in this array is the stored value: 0 stands for 1280 x 720 and 1 for 1920
            // x 1080.
            Resolution.toggles = [Res720, Res1080];
            // Bound as on the demo's screen: either toggle tells the option.
            Res720.onValueChanged.AddListener(Resolution.change);
            Res1080.onValueChanged.AddListener(Resolution.change);
            Shadow = o.AddComponent<OptionShadow>(); Shadow.guid = "a0000000-0000-4000-8000-000000000007";
            Volume = o.AddComponent<OptionVolume>(); Volume.guid = "a0000000-0000-4000-8000-000000000008";
            // The starting volume is set here, and -6 comes back in the first-run and reset tests.
            Volume.slider = VolumeSlider; Volume.audioMixer = Mixer; Volume.defaultValue = -6;
            Look = o.AddComponent<OptionLowRes>(); Look.guid = "a0000000-0000-4000-8000-000000000009"; Look.volume = PostVolume;
            before?.Invoke(this);
            Host.Runtime.AddScene(Scene);
        }

        /// <summary>Creates the options screen: every option restores and applies its value.</summary>
        public Screen Open()
        {
            // Find has to reach an object that is still inactive. Activating it starts the
            // options, and the step gives them their first frame.
            Scene.Find("Options")!.SetActive(true);
            Host.Step();
            return this;
        }

        public Runtime Runtime => Host.Runtime;
        public List<string> Warnings => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        public float Master { get { Mixer.GetFloat("Master", out var v); return v; } }
    }

    /// <summary>
    /// Reads the file with a new library, so the result is what lies on disk and not what a running
    /// option holds.
    /// </summary>
    private Dictionary<string, SaveValue> Stored()
    {
        var lib = new SaveLibrary(data);
        return lib.Keys(File).ToDictionary(k => k, k => { lib.TryLoad(k, out var v, File); return v; });
    }

    [Fact]
    public void FirstRun_StoresEveryOptionButTheHint_WithItsStartingValue_AndAppliesIt()
    {
        var s = new Screen(data).Open();
        var stored = Stored();
        // The whole dictionary is compared, so a missing entry fails the test and so does an extra
        // one, such as one for the hint.
        Assert.Equal(new Dictionary<string, SaveValue>
        {
            [s.AutoRun.guid] = false,
            [s.AutoSell.guid] = false,
            [s.Bright.guid] = 1f,
            [s.Mouse.guid] = 1f,
            [s.Resolution.guid] = 0,
            [s.Shadow.guid] = false,
            [s.Volume.guid] = -6f,
            [s.Look.guid] = true,
        }, stored);
        Assert.Equal(0, QualitySettings.For(s.Runtime).Level);
        Assert.Equal((1280, 720, false), s.Runtime.Screen.RequestedResolution);
        Assert.Equal(-6f, s.Master);
        // The brightness is the fourth component of gamma; the first three stay at 1. Here it is 1
        // as well, the starting value.
        Assert.Equal(new Vector4(1, 1, 1, 1), s.Grading.gamma.value);
        // A volume setting takes effect only when it is marked as overriding, so the flag is
        // checked along with the value.
        Assert.True(s.LowRes.on.value && s.LowRes.on.overrideState);
        Assert.True(s.Res720.IsOn);
        Assert.Equal(1f, s.BrightSlider.Value);
        Assert.Empty(s.Warnings);
    }

    [Fact]
    public void EachChange_IsStored_AndRestoredAndAppliedWhenTheScreenIsNextCreated()
    {
        var s = new Screen(data).Open();
        s.Bright.gamma(1.5f);
        s.Volume.volume(-20);
        s.Mouse.volume(2);
        s.Shadow.change(true);
        s.Look.change(false);
        s.AutoRun.change(true);
        s.Res1080.IsOn = true;  // the group switches 1280 x 720 off
        Assert.False(s.Res720.IsOn);
        Assert.Equal(1, OptionResolution.value);

        // The brightness is the volume's gamma; the volume slider changes neither the mouse nor the brightness.
        Assert.Equal(new Vector4(1, 1, 1, 1.5f), s.Grading.gamma.value);
        Assert.Equal(2f, OptionMouse.value);
        Assert.Equal(-20f, OptionVolume.value);
        Assert.Equal(1.5f, OptionBright.value);

        // Nothing is changed on this second screen, so the values below can come only from the
        // file. The static values now refer to its runtime.
        var again = new Screen(data).Open();
        Assert.Equal(new Vector4(1, 1, 1, 1.5f), again.Grading.gamma.value);
        Assert.Equal(1.5f, again.BrightSlider.Value);
        Assert.Equal(-20f, again.Master);
        Assert.Equal(2f, OptionMouse.value);
        Assert.Equal(2f, again.MouseSlider.Value);
        Assert.Equal(1, QualitySettings.For(again.Runtime).Level);
        Assert.False(again.LowRes.on.value);
        Assert.True(OptionAutoRun.autoRun);
        Assert.Equal((1920, 1080, false), again.Runtime.Screen.RequestedResolution);
        Assert.True(again.Res1080.IsOn);
        Assert.False(again.Res720.IsOn);
    }

    [Fact]
    public void RestoringOptionsTheFileHolds_WritesNothing_AndAChangeIsWrittenAtOnce()
    {
        new Screen(data).Open();
        var path = Path.Combine(data, File);
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // An old, fixed write time makes any later write visible, however soon it happens, without
        // waiting for the clock to move on.
        System.IO.File.SetLastWriteTimeUtc(path, old);

        var again = new Screen(data).Open(); // every option restores and applies its stored value
        Assert.Equal(old, System.IO.File.GetLastWriteTimeUtc(path));

        again.Volume.volume(-12);
        Assert.NotEqual(old, System.IO.File.GetLastWriteTimeUtc(path));
        // -12 lies within the slider's range of -40 to 0, so it is stored unchanged.
        Assert.Equal(-12f, Stored()[again.Volume.guid]);
    }

    [Fact]
    public void OptionsOfOneValueType_KeepTheirOwnValues_AndTwoGamesKeepTheirOwnToo()
    {
        var s = new Screen(data).Open();
        // Mouse and brightness are both floats, and shadow, auto-run and auto-sell are all bools.
        // Setting one must not show up in another, so the static value is kept per option and not
        // per value type.
        s.Mouse.volume(0.25f);
        s.Bright.gamma(0.75f);
        Assert.Equal(0.25f, OptionMouse.value);
        Assert.Equal(0.75f, OptionBright.value);
        s.Shadow.change(true);
        Assert.False(OptionAutoRun.value);
        Assert.False(OptionAutoSell.value);

        var other = Directory.CreateTempSubdirectory("lamplit-options-").FullName;
        try
        {
            // Opening another game makes its runtime the current one, so the static value reads
            // that game's starting 1 and not 0.25.
            new Screen(other).Open();
            Assert.Equal(1f, OptionMouse.value);
            // Going back to the first runtime brings back its 0.25, so the second game did not
            // overwrite it.
            s.Runtime.MakeCurrent();
            Assert.Equal(0.25f, OptionMouse.value);
        }
        finally { Directory.Delete(other, recursive: true); }
    }

    [Fact]
    public void Resetting_PutsEachSliderOptionBackToItsStartingValue_AndStoresIt()
    {
        var s = new Screen(data).Open();
        s.Bright.gamma(0.6f);
        s.Mouse.volume(2.5f);
        s.Volume.volume(-30);
        // Each value was moved off its start first. A reset has to reach the static value, the
        // slider, the applied effect and the file, and each is checked below.
        s.Bright.resetValue();
        s.Mouse.resetValue();
        s.Volume.resetValue();
        Assert.Equal((1f, 1f, -6f), (OptionBright.value, OptionMouse.value, OptionVolume.value));
        Assert.Equal((1f, 1f, -6f), (s.BrightSlider.Value, s.MouseSlider.Value, s.VolumeSlider.Value));
        Assert.Equal(new Vector4(1, 1, 1, 1), s.Grading.gamma.value);
        Assert.Equal(-6f, s.Master);
        var stored = Stored();
        Assert.Equal((1f, 1f, -6f), (stored[s.Bright.guid].AsFloat, stored[s.Mouse.guid].AsFloat, stored[s.Volume.guid].AsFloat));
    }

    [Fact]
    public void TheMouseMultiplier_CountsZeroAsOne()
    {
        var s = new Screen(data).Open();
        // Pairs of slider value and expected multiplier. Only 0 is replaced, by 1, since a factor
        // of 0 would stop the mouse; 0.5 and 2 pass through as they are.
        foreach (var (v, m) in new[] { (0f, 1f), (1f, 1f), (2f, 2f), (0.5f, 0.5f) })
        {
            s.Mouse.volume(v);
            Assert.Equal(m, OptionMouse.Multiplier);
        }
    }

    [Fact]
    public void BothResolutionTogglesOn_StoresTheLast_AndAStoredIndexPastTheTogglesSwitchesNone()
    {
        var s = new Screen(data).Open();
        // Switching them on without notifying skips the listeners, so nothing is stored until
        // change is called by hand. With both on, the later index, 1, is the one kept.
        s.Res720.SetIsOnWithoutNotify(true);
        s.Res1080.SetIsOnWithoutNotify(true);
        s.Resolution.change(true);
        Assert.Equal(1, Stored()[s.Resolution.guid].AsInt);

        // There are two toggles, so index 5 matches none. Both must stay off, and the resolution
        // falls back to 1280 x 720.
        new SaveLibrary(data).Save(s.Resolution.guid, 5, File);
        var again = new Screen(data).Open();
        Assert.False(again.Res720.IsOn || again.Res1080.IsOn);
        Assert.Equal((1280, 720, false), again.Runtime.Screen.RequestedResolution);
    }

    [Fact]
    public void HidingHints_StoresTrue_TellsEveryMarkerWindow_AndShowsHiddenNextTime()
    {
        var s = new Screen(data).Open();
        Assert.True(s.Notice.notify);
        // The hint has no entry until the player changes it, unlike the other options, which are
        // stored on the first run.
        Assert.False(Stored().ContainsKey(s.Hint.guid));
        s.Hint.change(false);
        // The stored flag means hidden, the reverse of the argument: change(false) saves true and
        // sets notify to false on both marker windows.
        Assert.True(Stored()[s.Hint.guid].AsBool);
        Assert.False(s.Notice.notify);
        Assert.False(s.Question.notify);

        var again = new Screen(data).Open();
        Assert.False(again.Notice.notify);
        // A stored true is restored as hidden, so the second toggle is on, the first is off and
        // the markers are told again.
        Assert.True(again.HintHidden.IsOn);
        Assert.False(again.HintShown.IsOn);
    }

    [Fact]
    public void OptionsWithOneGuid_ShareTheirValue_AndOtherGuidsKeepTheirOwn()
    {
        var s = new Screen(data).Open();
        s.Mouse.volume(2.5f);
        // This is the guid the Screen had already set, so the new screen finds the 2.5 in the
        // file.
        var same = new Screen(data, x => x.Mouse.guid = "a0000000-0000-4000-8000-000000000005").Open();
        Assert.Equal(2.5f, OptionMouse.value);
        // No entry exists under this guid, so the mouse starts at its default of 1 although the
        // file holds 2.5 under the other one.
        var fresh = new Screen(data, x => x.Mouse.guid = "b0000000-0000-4000-8000-000000000005").Open();
        Assert.Equal(1f, OptionMouse.value);
    }

    [Fact]
    public void BrightnessWithoutAGradingSetting_IsStillStored_WithOneWarning()
    {
        var s = new Screen(data, withGrading: false).Open();
        s.Bright.gamma(1.25f);
        s.Bright.gamma(1.4f);
        Assert.Equal(1.4f, Stored()[s.Bright.guid].AsFloat);
        // Opening the screen and both changes would each need the missing setting, yet it is
        // reported once. The value is saved all the same.
        Assert.Single(s.Warnings, w => w.Contains("no LiftGammaGain setting"));
    }

    [Fact]
    public void ValuesOutsideTheirSlider_AreHeldInside_WithAWarning()
    {
        var lib = new SaveLibrary(data);
        // Saved before the screen opens, so the values are met while restoring. 9 is held at 1.5,
        // the top of the brightness range, and 12 at 0, the top of the volume range. NaN lies on
        // neither side and becomes 0, the bottom of the mouse range.
        lib.Save("a0000000-0000-4000-8000-000000000003", 9f, File);
        lib.Save("a0000000-0000-4000-8000-000000000008", 12f, File);
        lib.Save("a0000000-0000-4000-8000-000000000005", float.NaN, File);
        var s = new Screen(data).Open();
        Assert.Equal(1.5f, OptionBright.value);
        Assert.Equal(new Vector4(1, 1, 1, 1.5f), s.Grading.gamma.value);
        Assert.Equal(0f, s.Master);
        Assert.Equal(0f, OptionMouse.value);
        Assert.Equal(3, s.Warnings.Count(w => w.Contains("outside the slider's range")));
        // The corrected value is written back, so the file now holds 1.5 and no longer 9.
        Assert.Equal(1.5f, Stored()["a0000000-0000-4000-8000-000000000003"].AsFloat);
    }

    [Fact]
    public void ADamagedOptionsFile_IsSetAside_AndTheOptionsStartFromTheirDefaults()
    {
        System.IO.File.WriteAllText(Path.Combine(data, File), "this is not an options file");
        var s = new Screen(data).Open();
        Assert.Equal(1f, OptionBright.value);
        Assert.Equal(-6f, s.Master);
        // The unreadable file is kept under a name with ".corrupt-" added, so its content is not
        // lost when a new file is written.
        Assert.Contains(Directory.GetFiles(data), f => Path.GetFileName(f).StartsWith(File + ".corrupt-"));
        // The new file holds the same number of entries as after a first run: eight, without the
        // hint.
        Assert.Equal(8, Stored().Count);
    }
}
