/*
 * Drives the UI with scripted mouse input and checks what is hit, which callbacks run and in what
 * order, and how buttons, toggles and sliders change state. Most tests build a UIFixture, add
 * controls, start it, queue input for coming frame numbers and then step the host through those
 * frames. Queued input has no effect until its frame runs, so the assertions come after the step.
 * The pointer stays where it was last moved, and later parts of a test rely on that.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.UI;

/// <summary>
/// The button's binding finds Hit by its name in a string, so renaming the method breaks the click
/// test without a compile error.
/// </summary>
internal sealed class Counter : Behaviour
{
    public int Hits;
    public void Hit() => Hits++;
}

public class PointerTests
{
    [Fact]
    public void Raycast_ListsTopmostFirst_WithLayers_AndSkipsPassThroughElements()
    {
        var fx = new UIFixture();
        var back = fx.Image("Back", 0, 0, 400, 400);
        var front = fx.Image("Front", 50, 50, 100, 100);
        // Puts this image on another layer than the rest, so the hits must report each element's
        // own layer.
        front.SceneObject.Layer = 0;
        var ghost = fx.Image("Ghost", 50, 50, 100, 100);
        ghost.raycastTarget = false;
        var seeThrough = fx.Rect("SeeThrough", 0, 0, 400, 400);
        seeThrough.AddComponent<UIGroup>().blocksPointer = false;
        fx.Scene.CreateObject("Img", seeThrough.Transform).AddComponent<Image>();
        var clear = fx.Image("Clear", 60, 60, 10, 10);
        clear.color = Color.Clear; // transparent elements still count
        fx.Start();

        // The point lies inside Back, Front, Ghost and Clear. Later siblings draw on top, so Clear
        // comes first; Ghost drops out through its own flag, and the image under SeeThrough
        // through its group.
        var hits = fx.UI.Raycast(new Vector2(65, 65));
        Assert.Equal(new UIElement[] { clear, front, back }, hits.Select(h => h.Element));
        Assert.Equal([5, 0, 5], hits.Select(h => h.Layer));
        Assert.True(hits[0].DrawIndex > hits[1].DrawIndex);
        Assert.Empty(fx.UI.Raycast(new Vector2(500, 500)));
        Assert.True(fx.UI.IsOverLayer(new Vector2(10, 10), Layers.NameToLayer("UI")));
        Assert.False(fx.UI.IsOverLayer(new Vector2(500, 10), Layers.NameToLayer("UI")));
    }

    [Fact]
    public void ClickOnAButton_InvokesAuthoredThenRunTimeCallbacks_AndRemovingListenersKeepsTheAuthored()
    {
        var fx = new UIFixture();
        var counter = fx.Scene.CreateObject("Counter").AddComponent<Counter>();
        var b = fx.Button("B", 100, 100, 200, 50);
        // A binding stands for a callback authored in the scene, kept apart from listeners added
        // by code.
        b.onClick.Bindings.Add(new CallbackBinding { Target = counter, Method = "Hit" });
        var order = new List<string>();
        // The text records the counter at the moment the listener runs, so a 1 proves that the
        // authored binding ran first.
        b.onClick.AddListener(() => order.Add($"listener after {counter.Hits}"));
        fx.Start();

        fx.Click(new Vector2(150, 120));
        Assert.Equal(1, counter.Hits);
        Assert.Equal(["listener after 1"], order);

        b.onClick.RemoveAllListeners();
        fx.Click(new Vector2(150, 120));
        Assert.Equal(2, counter.Hits);
        // The second click still reached the counter, but the list did not grow, so only the
        // listener was removed.
        Assert.Single(order);
    }

    [Fact]
    public void TheClick_HappensOnRelease_OverTheControlThatWasPressed()
    {
        var fx = new UIFixture();
        int clicks = 0;
        var b = fx.Button("B", 0, 0, 100, 100);
        b.onClick.AddListener(() => clicks++);
        fx.Start();

        // The next frame to run is FrameCount + 1. The press falls on f, the move away on f + 1
        // and the release on f + 2, which is why three frames are run.
        long f = fx.Runtime.Time.FrameCount + 1;
        fx.Host.Input.Move(f, new Vector2(50, 50));
        fx.Host.Input.MouseDown(f);
        fx.Host.Input.Move(f + 1, new Vector2(500, 500));
        fx.Host.Input.MouseUp(f + 2);
        fx.Host.Run(3);
        Assert.Equal(0, clicks); // released elsewhere

        // The pointer was left at (500, 500), so it has to come back over the button before the
        // next press.
        fx.Host.Input.Move(fx.Runtime.Time.FrameCount + 1, new Vector2(50, 50));
        fx.Host.Input.MouseDown(fx.Runtime.Time.FrameCount + 1);
        fx.Host.Step();
        Assert.True(b.IsPressed);
        Assert.Equal(0, clicks);
        fx.Host.Input.MouseUp(fx.Runtime.Time.FrameCount + 1);
        fx.Host.Step();
        Assert.Equal(1, clicks);
        Assert.False(b.IsPressed);

        // Press and release within one frame still clicks.
        long g = fx.Runtime.Time.FrameCount + 1;
        // Both changes go into one frame's input, so the button is already up again when the frame
        // ends. A check of the held state alone would miss this click.
        fx.Host.Input.Add(g, s => { s.Press(MouseButton.Left); s.Release(MouseButton.Left); });
        fx.Host.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void PressAndReleaseCallbacks_PairUp_WhereverTheButtonGoesUp_AndWhenThePressedButtonIsSwitchedOff()
    {
        var fx = new UIFixture();
        var log = new List<string>();
        var b = fx.Button("B", 0, 0, 100, 100);
        b.onPointerDown.AddListener(() => log.Add($"down {fx.Runtime.Time.FrameCount}"));
        b.onPointerUp.AddListener(() => log.Add($"up {fx.Runtime.Time.FrameCount}"));
        b.onClick.AddListener(() => log.Add("click"));
        fx.Start();

        long f = fx.Runtime.Time.FrameCount + 1;
        fx.Host.Input.Move(f, new Vector2(50, 50));
        fx.Host.Input.MouseDown(f);
        fx.Host.Input.Move(f + 1, new Vector2(500, 500));
        // Frame f + 2 has no input: the button is held off the control for a whole frame, and no
        // release may be reported until f + 3.
        fx.Host.Input.MouseUp(f + 3);
        fx.Host.Run(4);
        Assert.Equal([$"down {f}", $"up {f + 3}"], log); // released off the button: up, but no click

        log.Clear();
        fx.Click(new Vector2(50, 50));
        // A full click logs down, up and click, in that order.
        Assert.Equal(3, log.Count);
        Assert.StartsWith("up", log[1]);
        Assert.Equal("click", log[2]);

        // Greyed while held (a zoom reaching its end): it still gets its release. Switched off while held: released then.
        log.Clear();
        long g = fx.Runtime.Time.FrameCount + 1;
        // No move is needed, as the click above left the pointer over the button.
        fx.Host.Input.MouseDown(g);
        fx.Host.Step();
        b.interactable = false;
        fx.Host.Input.MouseUp(g + 1);
        fx.Host.Step();
        // A control greyed while held still gets its up on the release frame, but no click
        // follows.
        Assert.Equal([$"down {g}", $"up {g + 1}"], log);

        b.interactable = true;
        log.Clear();
        fx.Host.Input.MouseDown(fx.Runtime.Time.FrameCount + 1);
        fx.Host.Step();
        b.SceneObject.SetActive(false);
        fx.Host.Input.MouseUp(fx.Runtime.Time.FrameCount + 1);
        fx.Host.Step();
        // Exactly two entries, a down and an up: switching the object off must neither lose the
        // release nor report it twice.
        Assert.Equal(2, log.Count);
        Assert.StartsWith("up", log[1]);
    }

    [Theory]
    [InlineData("button not interactable")]
    [InlineData("group not interactable")]
    [InlineData("covered by a panel")]
    [InlineData("button disabled")]
    public void NoClick_WhenTheButtonCannotTakeIt(string why)
    {
        var fx = new UIFixture();
        int clicks = 0;
        var holder = fx.Rect("Holder", 0, 0, 300, 300);
        var group = holder.AddComponent<UIGroup>();
        var b = fx.Button("B", 0, 0, 100, 100, holder.Transform);
        b.onClick.AddListener(() => clicks++);
        switch (why)
        {
            case "button not interactable": b.interactable = false; break;
            case "group not interactable": group.interactable = false; break;
            // The panel is created after the button's holder, so it draws above the button and
            // takes the pointer.
            case "covered by a panel": fx.Image("Panel", 0, 0, 300, 300); break;
            case "button disabled": b.Enabled = false; break;
        }
        fx.Start();
        fx.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        b.Click(); // clicking from code asks the same of the button, not of what covers it
        // The other three cases switch off the button or its group, so they refuse a click from
        // code as well.
        Assert.Equal(why == "covered by a panel" ? 1 : 0, clicks);
    }

    [Fact]
    public void ButtonTint_FollowsHoverPressAndDisabled()
    {
        var fx = new UIFixture();
        var b = fx.Button("B", 100, 100, 100, 100);
        var img = b.GetComponent<Image>()!;
        fx.Start();
        Assert.Equal(b.normalColor, img.StateTint);
        fx.Host.Input.Move(fx.Runtime.Time.FrameCount + 1, new Vector2(110, 110));
        fx.Host.Step();
        Assert.Equal(b.highlightedColor, img.StateTint);
        fx.Host.Input.MouseDown(fx.Runtime.Time.FrameCount + 1);
        fx.Host.Step();
        Assert.Equal(b.pressedColor, img.StateTint);
        // The mouse is still down over the button here, so the disabled colour has to win over
        // both pressed and highlighted.
        b.interactable = false;
        fx.Host.Step();
        Assert.Equal(b.disabledColor, img.StateTint);
    }

    [Fact]
    public void Toggle_FlipsOnClick_AndShowsItsCheckMark()
    {
        var fx = new UIFixture();
        var box = fx.Image("Box", 0, 0, 40, 40);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        var check = fx.Scene.CreateObject("Check", box.Transform).AddComponent<Image>();
        toggle.graphic = check;
        var got = new List<bool>();
        toggle.onValueChanged.AddListener((bool v) => got.Add(v));
        fx.Start();
        // The toggle starts off, and starting the scene alone is enough to hide its check mark.
        Assert.False(check.Enabled);
        fx.Click(new Vector2(20, 20));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        fx.Click(new Vector2(20, 20));
        Assert.Equal([true, false], got);
        // Sets the state without running the callback, so the count stays at 2.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void Slider_TakesItsValueFromThePointer_AndDrags()
    {
        var fx = new UIFixture();
        var track = fx.Image("Track", 100, 0, 200, 20);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.minValue = -80;
        slider.maxValue = 0;
        var fill = fx.Rect("Fill", 0, 0, 0, 0, track.Transform).GetComponent<RectTransform>()!.Stretch();
        slider.fillRect = fill;
        var got = new List<float>();
        slider.onValueChanged.AddListener((float v) => got.Add(v));
        fx.Start();

        // The track runs from x = 100 to 300. Pressing at 150 is a quarter of the way: -80 + 0.25
        // * 80 = -60. Dragging to 400 is held at the end, giving 0, and the release adds no third
        // callback.
        long f = fx.Runtime.Time.FrameCount + 1;
        fx.Host.Input.Move(f, new Vector2(150, 10));
        fx.Host.Input.MouseDown(f);
        fx.Host.Input.Move(f + 1, new Vector2(400, 10)); // dragged past the end
        fx.Host.Input.MouseUp(f + 2);
        fx.Host.Run(3);
        Assert.Equal([-60f, 0f], got);
        // The fill shows the value through its right anchor, as a fraction of the range: 0 is the
        // maximum, so the anchor is at 1.
        Assert.Equal(1f, fill.anchorMax.X);
        slider.wholeNumbers = true;
        slider.Value = -12.6f;
        Assert.Equal(-13f, slider.Value);
        // NaN falls back to the minimum, so it never gets into the stored value.
        slider.Value = float.NaN;
        Assert.Equal(-80f, slider.Value);
    }

    [Fact]
    public void OneEventSystem_IsMadeWithTheFirstCanvas()
    {
        var fx = new UIFixture();
        fx.Scene.CreateObject("Second").AddComponent<Canvas>();
        fx.Start();
        // Two canvases share one event system; a second one would be found here.
        Assert.Single(fx.Runtime.FindObjectsOfType<UIEventSystem>());
        Assert.NotNull(fx.UI.EventSystem);
    }
}
