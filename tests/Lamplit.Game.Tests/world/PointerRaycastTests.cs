using System.Numerics;

namespace Lamplit.Game.Tests.World;

public class PointerRaycastTests
{
    [Fact]
    public void AClickActsOnWhatThePreviousFrameTargeted()
    {
        var w = new PointerWorld();

        // From empty space onto A with a press in the same frame: the label shows, the click does nothing.
        w.Next(w.On(w.A), press: true);
        Assert.True(w.LabelShown);
        Assert.Equal("Mantel clock", w.LabelText.text);
        Assert.Empty(w.A.Actions);
        w.Next();

        // Still on A: the next press acts, in its own frame.
        w.Next(press: true);
        Assert.Equal([w.Frame], w.A.Actions);
        w.Next();

        // Straight from A onto B with a press in that frame: A acts, the label now names B.
        w.Next(w.On(w.B), press: true);
        Assert.Equal(2, w.A.Actions.Count);
        Assert.Empty(w.B.Actions);
        Assert.Equal("Edgar's coat", w.LabelText.text);
        Assert.Same(w.B, w.Raycaster.TargetObject);

        // Off every object: hidden, target cleared, the text kept.
        w.Next(w.Empty);
        Assert.False(w.LabelShown);
        Assert.Null(w.Raycaster.TargetObject);
        Assert.Equal("Edgar's coat", w.LabelText.text);
        Assert.True(w.LabelText.SceneObject.ActiveSelf);
    }

    public static TheoryData<string> NothingTargeted => new()
    {
        "done object", "collider without an interactive object", "UI window in front", "ray cast off", "pointer outside the window", "beyond the ray's length",
    };

    [Theory]
    [MemberData(nameof(NothingTargeted))]
    public void WhenNothingCanBeTargeted_NoLabel_AndClicksDoNothing(string situation)
    {
        var w = new PointerWorld();
        Vector2 at = w.On(w.B);
        switch (situation)
        {
            case "done object": at = w.On(w.C); break;
            case "collider without an interactive object": at = w.On(w.Plain.Transform); break;
            case "UI window in front": w.UiPanel.SetActive(true); break;
            case "ray cast off": w.Raycaster.rayCast(false); break;
            case "pointer outside the window": at = new Vector2(1280 + 40, w.On(w.B).Y); break;
            case "beyond the ray's length": w.Raycaster.maxDistance = 0.9f; break;
        }
        // Outside the window the ray through the point would still meet B if it were cast.
        if (situation == "pointer outside the window") w.B.Transform.LocalPosition = new Vector3(2.3f, 0, 1.5f);
        var target = situation switch { "done object" => w.C, _ => w.B };

        for (int i = 0; i < 3; i++)
        {
            w.Runtime.Screen.SetCursor(new Texture(), new Vector2(3, 3));
            w.Next(at, press: i == 1);
            Assert.False(w.LabelShown);
            Assert.Null(w.Raycaster.TargetObject);
            // A frame whose ray hits something ends in the hooks; only frames that hit nothing reset the cursor.
            bool hitSomething = situation is "done object" or "collider without an interactive object";
            Assert.Equal(hitSomething, w.Runtime.Screen.CursorTexture is not null);
            if (!hitSomething) Assert.Equal(Vector2.Zero, w.Runtime.Screen.CursorHotSpot);
        }
        Assert.Empty(target.Actions);
    }

    [Fact]
    public void AWindowOnAnotherLayerDoesNotBlock_AndClosingTheUIWindowBringsTheObjectBack()
    {
        var w = new PointerWorld();
        w.OtherLayerPanel.SetActive(true);
        w.Next(w.On(w.A));
        Assert.Equal("Mantel clock", w.LabelText.text);
        Assert.True(w.LabelShown);

        w.UiPanel.SetActive(true);
        w.Next(w.On(w.B));
        Assert.False(w.LabelShown);
        w.UiPanel.SetActive(false);
        w.Next();
        Assert.True(w.LabelShown);
        Assert.Equal("Edgar's coat", w.LabelText.text);
    }

    /// <summary>A chain node that waits until it is let go.</summary>
    private sealed class Hold : MyCommands.MyCommandBase
    {
        public bool Released;

        public override System.Collections.IEnumerator Action(SceneObject target)
        {
            while (!Released) yield return null;
        }
    }

    [Fact]
    public void WhileATalkRuns_TheWorldIsNotPointedAt_AndAfterItTheSameObjectAnswersAgain()
    {
        var w = new PointerWorld();
        w.Next(w.On(w.A));
        Assert.True(w.LabelShown);

        // A talk starts with the pointer resting on A: its label goes, and clicks that move the talk on open nothing.
        var hold = w.Scene.CreateObject("Talk").AddComponent<Hold>();
        MyCommands.MyCommandExecuter.Instance.ExecuteCommand(hold);
        for (int i = 0; i < 4; i++)
        {
            w.Next(i == 2 ? w.On(w.B) : null, press: i % 2 == 1);
            Assert.False(w.LabelShown);
            Assert.Null(w.Raycaster.TargetObject);
        }
        Assert.Empty(w.A.Actions);
        Assert.Empty(w.B.Actions);

        hold.Released = true;
        for (int i = 0; i < 3; i++) w.Next();
        Assert.False(MyCommands.MyCommandExecuter.Instance.runtime);
        Assert.True(w.LabelShown);
        Assert.Equal("Edgar's coat", w.LabelText.text);
        w.Next(press: true);
        Assert.Equal([w.Frame], w.B.Actions);
    }

    [Fact]
    public void TheNameIsTranslatedWhenTheTableHasARow_AndLookedUpOnlyWhenTheTargetChanges()
    {
        var w = new PointerWorld();
        var clock = new GlobalVariableStringAsset { guid = "11111111-1111-1111-1111-111111111111" };
        var coat = new GlobalVariableStringAsset { guid = "22222222-2222-2222-2222-222222222222" };
        var untranslated = new GlobalVariableStringAsset { guid = "33333333-3333-3333-3333-333333333333" };
        w.Csv.dic[clock.guid] = ["置き時計", "", "", ""];
        w.Csv.dic[coat.guid] = ["", "", "", ""];
        w.A.SetName("Mantel clock", clock);
        w.B.SetName("Edgar's coat", coat);
        w.C.SetName("Lamp", untranslated);
        w.C.done = false;

        w.Next(w.On(w.A));
        Assert.Equal("置き時計", w.LabelText.text);
        int lookups = w.Log("csv get 1").Count();
        w.Next();
        w.Next(w.On(w.A) + new Vector2(3, 2));
        Assert.Equal(lookups, w.Log("csv get 1").Count());

        // An empty translation and a missing one both keep the authored name.
        w.Next(w.On(w.B));
        Assert.Equal("Edgar's coat", w.LabelText.text);
        w.Next(w.On(w.C));
        Assert.Equal("Lamp", w.LabelText.text);

        // done is tested only when the target changes: marking the object under the pointer done takes effect
        // once the pointer leaves it.
        w.C.done = true;
        w.Next();
        Assert.True(w.LabelShown);
        w.Next(w.Empty);
        w.Next(w.On(w.C));
        Assert.False(w.LabelShown);
    }

    [Fact]
    public void HitsAreLoggedOnlyWithTheLogFlag()
    {
        var w = new PointerWorld();
        w.Next(w.On(w.A));
        Assert.Empty(w.Log("Raycast hit:"));
        typeof(GameRaycastBase).GetField("logFlag", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(w.Raycaster, true);
        w.Next(w.On(w.Plain.Transform));
        Assert.Equal(["Raycast hit:Plain"], w.Log("Raycast hit:"));
    }

    [Fact]
    public void WithoutACamera_OneWarning_AndNothingHappens()
    {
        var w = new PointerWorld();
        w.Next(w.On(w.A));
        Assert.True(w.LabelShown);
        w.Camera.Enabled = false;
        for (int i = 0; i < 5; i++) w.Next(w.On(w.B), press: i == 2);
        Assert.Single(w.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no camera", StringComparison.Ordinal));
        Assert.Empty(w.A.Actions);
        Assert.Equal("Mantel clock", w.LabelText.text);
    }

    [Fact]
    public void TheRaycasterCastsFromItsOwnCameraWhenOneIsSet()
    {
        var w = new PointerWorld();
        // A second camera turned round sees nothing; the main camera still sees A.
        var back = w.Scene.CreateObject("Back camera");
        back.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var backCam = back.AddComponent<Camera>();
        typeof(GameRaycastBase).GetField("targetCamera", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(w.Raycaster, backCam);
        w.Next(w.On(w.A));
        Assert.False(w.LabelShown);
    }

    // ----- the label's placement -----

    [Theory]
    // screen width, pointer from the centre (x, y up), offset (x, y), expected label position (x, y)
    [InlineData(1280, 0, 0, 110, 30, 110, 30)]
    [InlineData(1280, 640, 0, 110, 30, 530, 30)]      // far right edge: clamped, offset not added
    [InlineData(1280, 640, 0, -300, 30, 530, 30)]
    [InlineData(1280, -640, 0, 110, 30, -530, 30)]    // far left edge
    [InlineData(1280, 420, 0, 110, 30, 530, 30)]      // 420 + 110 would pass the margin: clamping tests the pointer, not the sum
    [InlineData(1280, 100, 285, 0, 30, 100, 315)]     // at the flip line: still above
    [InlineData(1280, 100, 286, 0, 30, 100, 256)]     // above it: flipped below the pointer
    [InlineData(640, 100, 100, 0, 0, 200, 200)]       // a small window scales up to the canvas
    [InlineData(1281, 320, 0, 0, 0, 320, 0)]          // odd width: half is 640 by integer division
    public void TheLabelFollowsThePointerInsideTheCanvas(int screenWidth, float px, float py, float ax, float ay, float ex, float ey)
    {
        var w = new PointerWorld();
        w.Runtime.Screen.Width = screenWidth;
        w.Label.ajustPosition = new Vector3(ax, ay, 0);
        w.Label.setUI(new Vector3(px, py, 0), "Mantel clock");
        Assert.Equal(new Vector3(ex, ey, 0), w.Label.LabelPosition);
        Assert.Equal(new Vector3(ex, -ey, 0), w.Label.Transform.LocalPosition);
        w.Label.resetUI();
        Assert.Equal(RaycastUIScript.Hidden, w.Label.LabelPosition);
        Assert.Equal("Mantel clock", w.LabelText.text);
    }

    [Fact]
    public void TheHookGetsThePointerFromTheCentre_WithOddWindowSizesHalvedDown()
    {
        var w = new PointerWorld();
        w.Runtime.Screen.Width = 1281;
        w.Runtime.Screen.Height = 721;
        // The label sits at the pointer (no offset): pointer (1000, 100) from the top-left is (360, 260) from
        // the centre (640, 360) with y up; the scale is 640 / 640.
        var at = w.On(w.A);
        w.Next(at);
        Assert.Equal(new Vector3(at.X - 640, 360 - at.Y, 0), w.Label.LabelPosition);
    }

    [Fact]
    public void ALabelWithoutATextStillMoves()
    {
        var w = new PointerWorld();
        w.Label.text = null;
        w.Next(w.On(w.A));
        Assert.True(w.LabelShown);
        Assert.Equal("", w.LabelText.text);
    }
}
