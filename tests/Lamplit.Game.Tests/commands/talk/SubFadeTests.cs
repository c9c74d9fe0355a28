/*
 * Checks the SubFade step against a fade screen built by TalkPieces: it waits previousTime, fades
 * for fadeTime, then waits afterTime. OUT drives the group's alpha to 1 and IN drives it to 0.
 * Without a screen the step logs an error and lets the list continue.
 */
using MyCommands;

namespace Lamplit.Game.Tests.Commands.Talk;

public class SubFadeTests
{
    [Fact]
    public void FadeWaitsBeforeRunsTheFadeAndWaitsAfter_OutMeansTheScreenDarkens()
    {
        var f = new StepFixture<MySubCommands>();
        var screen = TalkPieces.FadeScreen(f.Scene);
        var group = screen.GetComponent<UIGroup>()!;
        group.alpha = 0;
        // 0.5 s, 1 s and 0.5 s are 120 frames, so starting in frame 1 the node cannot end before
        // 121. A range is tested because the changes between the phases may cost a few frames.
        f.Add<SubFade>(s => { s.fadeType = SubFade.Type.OUT; s.previousTime = 0.5f; s.fadeTime = 1; s.afterTime = 0.5f; s.fadeColor = new Color(1, 0, 0, 1); });
        f.Runtime.AddScene(f.Scene);
        f.Start();
        // 20 frames are a third of a second, still inside the first half second of waiting.
        f.Host.Run(20);
        Assert.Equal(0f, group.alpha); // still waiting before the fade
        long end = f.RunToEnd();
        Assert.InRange(end, 121, 126); // about 2 s at 60 frames a second, plus the step's and the list's frames
        Assert.Equal(1f, group.alpha, 3);
        Assert.Equal(new Color(1, 0, 0, 1), screen.GetComponent<Image>()!.color);
    }

    [Fact]
    public void FadeInClearsTheScreen()
    {
        var f = new StepFixture<MySubCommands>();
        var screen = TalkPieces.FadeScreen(f.Scene);
        // Sets only the time, so this also shows that IN is the default type.
        f.Add<SubFade>(s => s.fadeTime = 0.25f);
        f.Start();
        f.RunToEnd();
        Assert.Equal(0f, screen.GetComponent<UIGroup>()!.alpha, 3);
    }

    [Fact]
    public void WithoutAFadeScreenTheErrorIsLoggedAndTheListGoesOn()
    {
        var f = new StepFixture<MySubCommands>();
        f.Add<SubFade>(s => s.fadeTime = 5);
        var after = f.Record("after");
        f.Start();
        // A fade of 5 s would need 300 frames; the limit of 60 proves that the step does not wait
        // it out when there is no screen.
        f.RunToEnd(60);
        Assert.Contains("Not found fadeimage!", f.LogTexts);
        Assert.NotEmpty(after.Trace);
    }

    [Fact]
    public void EditorNameDescriptionAndColour()
    {
        var fade = new SubFade { fadeType = SubFade.Type.OUT, fadeTime = 0.5f, previousTime = 1, afterTime = 0.25f };
        Assert.Equal(("Fade", "FadeOUT: 0.5 / Wait: 1 0.25"), (fade.commandName, fade.description));
        Assert.Equal(new Color(0, 0, 0, 1), fade.color);
        Assert.Equal("FadeIN: 1 / Wait: 0 0", new SubFade().description);
    }
}
