/*
 * Checks how command chains that lead back to themselves behave while running, and which faulty
 * node links are refused while loading. The run-time tests link nodes through ChainFixture, start
 * the controller, step the headless host a fixed number of frames and count what was traced or
 * logged. The load tests write a small content folder to disk, load its scene through
 * ContentLibrary and compare the file, line and reason of the exception, or the links of a scene
 * that loads. Frame counts matter here: Start already uses up frame 1, so Run(n) after it ends in
 * frame n + 1.
 */
using MyCommands;

namespace Lamplit.Game.Tests.Commands;

/// <summary>Chains that would start themselves again before any node waits: refused at load, and never a hang or a stack overflow at run time.</summary>
public class ChainLoopTests
{
    /// <summary>
    /// The controller is its own successor, so a round has no node in it that could wait. The count
    /// of start callbacks shows the pace: two in frame 1, then one in each of the frames 2 to 6,
    /// which makes 7.
    /// </summary>
    [Fact]
    public void AControllerThatIsItsOwnHead_GoesOnAFrameARound_AndSaysSoOnce()
    {
        var f = new ChainFixture("Self");
        f.Controller.nextCommand = f.Controller;
        f.Start();
        f.Host.Run(5);
        Assert.True(f.Controller.runtime);
        // One entry is expected although the loop goes round in six frames, so the error must not
        // be repeated each round.
        Assert.Single(f.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'Self'") && e.Text.Contains("within one frame"));
        // Frame 1 starts the run and its first round, which waits; then one more round each frame, not without end in one.
        Assert.Equal(7, f.Trace.Count(t => t.StartsWith("Self start")));
        // The loop has no exit, so the run is still going here and has to be stopped by hand.
        f.Controller.stopCommands();
    }

    /// <summary>
    /// The loop runs through call nodes instead of direct links: A leads to CallB, which runs B,
    /// and B leads to CallA, which runs A again. No recording node is in it, so nothing in the
    /// chain waits by its own doing.
    /// </summary>
    [Fact]
    public void TwoControllersCallingEachOther_AndACallOfTheOwnController_DoNotHoldTheFrame()
    {
        var f = new ChainFixture("A");
        var b = f.AddController("B");
        var callA = f.Node<MyCallCommands>("CallA", c => c.myCommand = f.Controller);
        var callB = f.Node<MyCallCommands>("CallB", c => c.myCommand = b);
        f.Controller.nextCommand = callB;
        b.nextCommand = callA;
        f.Start();
        f.Host.Run(4);
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("within one frame"));
        // Five frames have passed. The lower bound proves that the loop came round at least once;
        // the upper one allows two starts in frame 1 and one in each of the four frames after it.
        Assert.InRange(f.Trace.Count(t => t.StartsWith("A start")), 2, 6);
    }

    [Fact]
    public void ALoopThroughNodesThatEndAtOnce_AnAnimatorAndACallTalkThatFindsNothing_TakesAFrameANode()
    {
        var f = new ChainFixture();
        var anim = f.Scene.CreateObject("Mina").AddComponent<Animator>();
        // One empty layer gives the animator a controller but no state that the Emote trigger
        // could lead to, so the node has nothing to wait for.
        anim.controller = new AnimatorController { layers = [new AnimatorLayer()] };
        var wave = f.Node<MyAnimator>("Wave", n => { n.animator = anim; n.triggers = ["Emote"]; });
        var call = f.Node<MyCallTalk>("Call", c => c.message = "Nowhere");
        // Naming wave twice closes the loop: Chain sets wave.nextCommand to call and then
        // call.nextCommand back to wave. The controller's own link still points to the first wave.
        f.Chain(wave, call, wave);
        f.Start();
        // Wave has the odd frames and the call the even ones, so the call reports its missing
        // message in frames 2, 4, 6, 8 and 10.
        f.Host.Run(9);
        // Ten frames: the two nodes in turn, one a frame.
        Assert.Equal(5, f.Problems.Count(p => p.Contains("no talk script with message 'Nowhere'")));
    }

    /// <summary>
    /// The counterpart of the loops above: the recording node waits a frame in each round, so
    /// coming back to the same controller is legal and must log neither a warning nor an error.
    /// </summary>
    [Fact]
    public void AChainThatWaitsBeforeComingBack_IsNoLoop_AndSaysNothing()
    {
        var f = new ChainFixture("A");
        var wait = f.Record("Wait");
        var call = f.Node<MyCallCommands>("Call", c => c.myCommand = f.Controller);
        f.Chain(wait, call);
        f.Start();
        f.Host.Run(6);
        Assert.Equal([], f.Problems);
        // A full pass through the node adds two entries, a start and an end, so four entries mean
        // that the chain came back at least once.
        Assert.True(wait.Trace.Count >= 4);
    }
}

/// <summary>Faults of command nodes that the files show are refused at load, with the file and line of the node.</summary>
public class CommandContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case writes into its
    /// own folder and Dispose removes it with its contents.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lamplit-commands");

    public void Dispose() => dir.Delete(true);

    private ContentLibrary Library(string objects)
    {
        Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir.FullName, "variables"));
        File.WriteAllText(Path.Combine(dir.FullName, "variables", "name.yaml"), "type: GlobalVariableStringAsset\ninitialValue: Oskar\n");
        File.WriteAllText(Path.Combine(dir.FullName, "variables", "flag.yaml"), "type: GlobalVariableBoolAsset\ninitialValue: true\n");
        // Raw string literals take their line breaks from the source file, so they are brought to
        // one form whatever the checkout uses.
        File.WriteAllText(Path.Combine(dir.FullName, "scenes", "test.yaml"), "objects:\n" + objects.Replace("\r\n", "\n"));
        return new ContentLibrary(dir.FullName, GameSession.ContentTypes);
    }

    private const string Talk = """
          - name: Talks
            components:
              - type: MyTalkCommands
                message: Ask
        """;

    public static TheoryData<string, string, int, string> Faults => new()
    {
        {
            "a controller that is its own head",
            """
              - name: Self
                components:
                  - type: MyCommandController
                    nextCommand: {object: Self, type: MyCommandController}
            """,
            5, "MyCommandController.nextCommand: this link closes a loop of chains that start each other within one frame ('Self' (MyCommandController) -> 'Self' (MyCommandController))"
        },
        {
            "two controllers naming each other: the later one closes the loop",
            """
              - name: A
                components:
                  - type: MyCommandController
                    nextCommand: {object: B, type: MyCommandController}
              - name: B
                components:
                  - type: MyCommandController
                    nextCommand: {object: A, type: MyCommandController}
            """,
            9, "('B' (MyCommandController) -> 'A' (MyCommandController) -> 'B' (MyCommandController))"
        },
        {
            "a call node at the head of the chain it calls",
            """
              - name: A
                components:
                  - type: MyCommandController
                    nextCommand: {object: A/Call}
                children:
                  - name: Call
                    components:
                      - type: MyCallCommands
                        myCommand: {object: A}
            """,
            10, "MyCallCommands.myCommand: this link closes a loop"
        },
        {
            "a call without a controller",
            """
              - name: Call
                components:
                  - type: MyCallCommands
            """,
            4, "MyCallCommands.myCommand: the call names no controller"
        },
        {
            "a menu with no items",
            """
              - name: Menu
                components:
                  - type: MyMenu
                    menuItems: []
            """,
            5, "MyMenu.menuItems: the menu has no items"
        },
        {
            "a call-talk whose message exists nowhere",
            Talk + """

              - name: Call
                components:
                  - type: MyCallTalk
                    message: ask
            """,
            9, "MyCallTalk.message: no talk script (MyTalkCommands) in the scene has message 'ask'"
        },
        {
            "a call-talk whose target object lacks the message",
            Talk + """

              - name: Other
              - name: Call
                components:
                  - type: MyCallTalk
                    targetObject: {object: Other}
                    message: Ask
            """,
            11, "MyCallTalk.message: 'Other' has no talk script (MyTalkCommands) with message 'Ask'"
        },
        {
            "a flag condition on a text variable",
            """
              - name: If
                components:
                  - type: MyIfGlobalVariable
                    globalVariableBool: variables/name.yaml
            """,
            5, "GlobalVariableBoolAsset"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void IsRefusedAtLoad_WithTheLineOfTheNode(string _, string objects, int line, string reason)
    {
        var e = Assert.Throws<ContentException>(() => Library(objects).LoadScene("test"));
        Assert.Equal(("scenes/test.yaml", line), (e.File, e.Line));
        // Rows may give a fragment of the reason, so this looks for it inside the text instead of
        // comparing the whole.
        Assert.Contains(reason, e.Reason);
    }

    /// <summary>
    /// Loads a scene that uses the same node types without the faults. Its chain does come back to
    /// its head, from the menu through Call and Again to Chain, and that must not be refused as a
    /// loop.
    /// </summary>
    [Fact]
    public void WellFormedNodes_Load_WithTheirLinksAndEntries()
    {
        var scene = Library(Talk + """

              - name: Chain
                components:
                  - type: MyCommandController
                    nextCommand: {object: Chain/Menu}
                children:
                  - name: Menu
                    components:
                      - type: MyMenu
                        menuItems:
                          - {menuName: ask, nextCommand: {object: Chain/If}}
                          - {menuName: accuse, nextCommand: {object: Chain/Call}}
                  - name: If
                    components:
                      - type: MyIfMultiple
                        falseCommand: {object: Chain/Call}
                        ifBaseComponents:
                          - type: IfEventComponet
                            eventChecks: []
                            trueCommand: {object: Chain/Call}
                          - type: IfItemComponet
                            valid: false
                  - name: Flag
                    components:
                      - type: MyIfGlobalVariable
                        globalVariableBool: variables/flag.yaml
                  - name: Call
                    components:
                      - type: MyCallTalk
                        message: Ask
                        nextCommand: {object: Chain/Again}
                  - name: Again
                    components:
                      - type: MyCallCommands
                        myCommand: {object: Chain}
            """).LoadScene("test");
        var menu = scene.Find("Chain/Menu")!.GetComponent<MyMenu>()!;
        var multiple = scene.Find("Chain/If")!.GetComponent<MyIfMultiple>()!;
        // The link in the file names just the object, so the loader has to find the command
        // component on it.
        Assert.Same(multiple, menu.menuItems[0].nextCommand);
        Assert.Equal(2, multiple.ifBaseComponents.Count);
        Assert.False(multiple.ifBaseComponents[1].Valid);
        Assert.Same(scene.Find("Chain/Call")!.GetComponent<MyCallTalk>(), multiple.ifBaseComponents[0].trueCommand);
    }
}
