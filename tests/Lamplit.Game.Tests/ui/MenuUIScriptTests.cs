/*
 * Checks the choice menu, a fading window whose buttons are handed out one at a time. showUI hides
 * the buttons and fades the group in over several frames, after which setMenu gives a button its
 * callback and shows it; hideUI fades the group out again. The nested Menu fixture builds three
 * buttons and runs those routines through the driver, and clicks are sent to screen positions so
 * that they pass through the group's pointer settings.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.UI;

public class MenuUIScriptTests
{
    private sealed class Menu : WindowFixture
    {
        public readonly MenuUIScript Window;
        public readonly UIGroup Group;
        public readonly Button[] Buttons;

        public Menu()
        {
            var o = Panel("MenuWindow");
            Group = o.AddComponent<UIGroup>();
            Window = o.AddComponent<MenuUIScript>();
            Buttons = [Button("Choice0", o.Transform, 100, 100), Button("Choice1", o.Transform, 100, 200), Button("Choice2", o.Transform, 100, 300)];
            Window.buttons = Buttons;
            Start();
        }

        /// <summary>
        /// Adds (50, 20) to the place given to each button, to get a point inside it.
        /// </summary>
        public static Vector2 At(int i) => new(150, 120 + 100 * i);

        public void Open()
        {
            var show = Driver.Run(Window.showUI());
            RunUntilDone(show);
        }
    }

    [Fact]
    public void Show_HidesEveryButton_AndFadesIn_EndingOneFrameAfterOpaque()
    {
        var m = new Menu();
        Assert.Equal(0, m.Group.alpha);
        var show = m.Driver.Run(m.Window.showUI());
        // The buttons are hidden as soon as the routine starts, before a frame has run, so old
        // choices do not show during the fade.
        Assert.All(m.Buttons, b => Assert.False(b.SceneObject.ActiveSelf));
        int frames = m.RunUntilDone(show);
        // The fade takes half a second, 30 frames at 60 a second, with one frame of room for
        // rounding.
        Assert.InRange(frames, 30, 31);
        Assert.Equal(1, m.Group.alpha);
        Assert.Equal(1, m.RunUntilDone(m.Driver.Run(m.Window.showUI()))); // already visible
    }

    [Fact]
    public void SetMenu_ShowsTheButton_AndAClickCallsItsCallback()
    {
        var m = new Menu();
        m.Open();
        int picked = -1;
        m.Window.setMenu(() => picked = 0, 0);
        m.Window.setMenu(() => picked = 1, 1);
        Assert.True(m.Buttons[1].SceneObject.ActiveSelf);
        Assert.False(m.Buttons[2].SceneObject.ActiveSelf);
        m.Click(Menu.At(1));
        Assert.Equal(1, picked);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void SetMenu_WithAnIndexOutsideTheButtons_DoesNothing(int num)
    {
        var m = new Menu();
        m.Open();
        m.Window.setMenu(() => { }, num);
        Assert.All(m.Buttons, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.DoesNotContain(m.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TwoMenusInARow_OnTheSameButton_OnlyTheSecondCallbackRuns_AndAuthoredBindingsStay()
    {
        var m = new Menu();
        var counter = m.Scene.CreateObject("Counter").AddComponent<Tally>();
        // This binding stands for one set up in the editor. setMenu must replace the callback of
        // the previous menu but leave this one, so a single click gives one "second" and a count
        // of 1.
        m.Buttons[0].onClick.Bindings.Add(new CallbackBinding { Target = counter, Method = "Add" });
        var got = new List<string>();
        m.Open();
        m.Window.setMenu(() => got.Add("first"), 0);
        m.Open();
        m.Window.setMenu(() => got.Add("second"), 0);
        m.Click(Menu.At(0));
        Assert.Equal(["second"], got);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void AButtonOfThePreviousMenu_IsHiddenByTheNextShow()
    {
        var m = new Menu();
        m.Open();
        m.Window.setMenu(() => { }, 0);
        m.Window.setMenu(() => { }, 2);
        // The second show has to hide button 2, as setMenu afterwards touches button 0 only.
        m.Open();
        m.Window.setMenu(() => { }, 0);
        Assert.True(m.Buttons[0].SceneObject.ActiveSelf);
        Assert.False(m.Buttons[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void AfterHide_TheButtonsStayActiveAtAlphaZero_AndStillTakeClicksWhenTheGroupLetsThem()
    {
        var m = new Menu();
        m.Open();
        int clicks = 0;
        m.Window.setMenu(() => clicks++, 0);
        int frames = m.RunUntilDone(m.Driver.Run(m.Window.hideUI()));
        Assert.InRange(frames, 30, 31);
        Assert.Equal(0, m.Group.alpha);
        Assert.True(m.Buttons[0].SceneObject.ActiveSelf);
        // Alpha 0 alone does not stop a click: the button is still active and the group still
        // takes the pointer.
        m.Click(Menu.At(0));
        Assert.Equal(1, clicks);
        m.Group.blocksPointer = false; // the editor's flags decide
        m.Click(Menu.At(0));
        Assert.Equal(1, clicks);
    }
}

/// <summary>
/// Counts the calls that arrive through a callback binding. The binding finds Add by its name as
/// text, so renaming the method means changing that text too.
/// </summary>
internal sealed class Tally : Behaviour
{
    public int Count;
    public void Add() => Count++;
}
