/*
 * Plays the demo headless and checks how the side menu and the hint markers follow the title. Each
 * test opens its own session, checks the title first, starts a game with a scheduled click, then
 * returns through the menu's Title button. Input is queued for a frame number and takes effect
 * only as the host steps, so each tap or click comes before the run that plays it.
 */
using System.Numerics;

namespace Lamplit.EndToEnd.Tests.Screens;

/// <summary>
/// Escape slides the demo's side menu in, and the hint markers are drawn, only while a game is under way, never under
/// the title's veil.
/// </summary>
public class SideMenuKeyTests
{
    private static Vector3 PanelPosition(Runtime runtime) =>
        runtime.Scenes[0].Find("SideMenu/Panel")!.Transform.LocalPosition;

    [Fact]
    public void EscapeOnTheTitleLeavesTheMenuAway_AndOnceAGameStartsItSlidesTheMenuIn_UntilTheTitleIsBack()
    {
        var host = DemoSession.Open(Repo.Content);
        var runtime = host.Runtime;
        host.Run(60);
        // The resting place on the title is the baseline for the later checks, which compare
        // positions exactly, so a panel still sliding back would fail them.
        var away = PanelPosition(runtime);

        host.Input.Tap(runtime.Time.FrameCount + 1, KeyCode.Escape);
        host.Run(30);
        Assert.Equal(away, PanelPosition(runtime));

        host.Input.Click(DemoSession.NewGameFrame, DemoSession.NewGameButton);
        // Looked up while the title is still active, since this search does not ask for inactive
        // objects; the reference then serves after the title goes.
        var title = runtime.FindFirstObjectOfType<TitleScript>()!;
        Assert.True(host.RunUntil(() => !title.SceneObject.ActiveSelf, 2000), "the title never went");
        host.Input.Tap(runtime.Time.FrameCount + 1, KeyCode.Escape);
        host.Run(30);
        Assert.NotEqual(away, PanelPosition(runtime));

        // The menu's Title button brings the title back and slides the menu away; Escape is quiet again.
        var button = runtime.Scenes[0].Find("SideMenu/Panel/Title")!.GetComponent<RectTransform>()!.CanvasRect;
        // Aims at the button's middle: x 100 with width 40 gives 120.
        host.Input.Click(runtime.Time.FrameCount + 1, new Vector2(button.x + button.width / 2, button.y + button.height / 2));
        host.Run(30);
        Assert.True(title.SceneObject.ActiveSelf);
        Assert.Equal(away, PanelPosition(runtime));
        host.Input.Tap(runtime.Time.FrameCount + 1, KeyCode.Escape);
        host.Run(30);
        Assert.Equal(away, PanelPosition(runtime));
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheHintMarkersAreOffOnTheTitle_OnOnceAGameStarts_AndOffAgainWithTheMenusTitleButton()
    {
        var host = DemoSession.Open(Repo.Content);
        var runtime = host.Runtime;
        var notify = runtime.FindFirstObjectOfType<NotifyUIScript>(includeInactive: true)!;
        // One image away from the hidden position is enough, but only while its owner is active in
        // the hierarchy.
        bool Shown() => notify.SceneObject.ActiveInHierarchy && notify.notifyImage.Any(i => i.Transform.LocalPosition != NotifyUIScript.Hidden);
        host.Run(110);
        Assert.False(Shown());

        host.Input.Click(DemoSession.NewGameFrame, DemoSession.NewGameButton);
        var title = runtime.FindFirstObjectOfType<TitleScript>()!;
        Assert.True(host.RunUntil(() => !title.SceneObject.ActiveSelf, 2000), "the title never went");
        host.Run(5);
        Assert.True(Shown(), "the parlour's table and Mina are marked in play");

        DemoSession.ClickSideMenu(host, "Title");
        host.Run(30);
        Assert.True(title.SceneObject.ActiveSelf);
        Assert.False(Shown());
    }
}
