/*
 * Drives the title screen through new game, continue and quit against a small headless game, and
 * checks the order of what happens behind the loading screen. Each test builds a Game, whose
 * constructor assembles the scene and steps the host once, then presses a button or calls the
 * title directly and runs frames until title and loading screen are gone. Listeners and recording
 * objects write into trace lists, which the tests compare with the expected steps. Tests of saved
 * games build a second Game on the first one's folder, so the save file is what passes between
 * them.
 */
using Lamplit.Game.Tests.State;
using MyCommands;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.World;

public class TitleScriptTests
{
    /// <summary>An interactive object that records when it is asked to re-check itself.</summary>
    internal sealed class CheckedObject : RayCastObjectBase
    {
        public readonly List<string> Trace = new();
        /// <summary>
        /// Overrides the real check, so the trace length is the number of times this object was
        /// asked.
        /// </summary>
        public override void checkActive() => Trace.Add("checkActive");
    }

    /// <summary>An event-driven scene object that records each time it is applied, and how often characters were placed by then.</summary>
    internal sealed class AppliedObject : EventStateBaseScript
    {
        public readonly List<string> Trace = new();
        /// <summary>
        /// The count is taken from the log at the moment of the call, so the text shows whether the
        /// placement came before or after this object was applied.
        /// </summary>
        public override void trueAction() =>
            Trace.Add($"applied after {Runtime.Log.Entries.Count(e => e.Text == "reset position")} placement(s)");
    }

    /// <summary>
    /// The title over a game of one event and one item, with a loading screen, a save manager, a "Start" talk script
    /// and two interactive objects (one inactive). <see cref="Trace"/> records the steps of new game and continue.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public readonly StateWorld World;
        public readonly Scene Scene = new("Main");
        public readonly EventAsset Event;
        public readonly ItemAsset Item;
        public readonly SaveManager Saves;
        public readonly TitleScript Title;
        public readonly Button Continue;
        public readonly TextLabel Name;
        public readonly SceneObject LoadingScreen;
        public readonly CheckedObject Shown, Hidden;
        public readonly AppliedObject Applied;
        public readonly List<string> Trace = new();

        /// <summary>
        /// A folder from an earlier Game lets this one find that game's save; with null, StateWorld
        /// is left to choose. The callback beforeStart can add objects or change assets while the
        /// scene is not yet running.
        /// </summary>
        public Game(string? folder = null, Action<Game>? beforeStart = null)
        {
            World = new StateWorld(folder);
            Event = StateWorld.Ev("arrival");
            // Fixed guids let a save written by one Game be matched to the assets of another,
            // which are separate instances.
            Event.guid = "5a1e0000-0000-4000-8000-000000000001";
            Item = StateWorld.Item("key");
            Item.guid = "5a1e0000-0000-4000-8000-000000000002";

            var load = Scene.CreateObject("Load");
            var loader = load.AddComponent<LoadUIScript>();
            LoadingScreen = Scene.CreateObject("LoadingScreen", load.Transform);
            loader.LoadUIObject = LoadingScreen;
            Saves = Scene.CreateObject("SaveManager").AddComponent<SaveManager>();
            Saves.ContentAssets = [StateWorld.List(Event), StateWorld.Items(Item)];

            var start = Scene.CreateObject("Start").AddComponent<MyTalkCommands>();
            start.message = TitleScript.StartTalk;
            var note = start.SceneObject.AddComponent<Note>();
            // The state is read when the talk runs, not here, so the trace shows what the talk
            // would see.
            note.Run = () => Trace.Add($"Start talk: {Event.stateType}");
            start.subCommandBases.Add(note);

            Shown = Scene.CreateObject("Clock").AddComponent<CheckedObject>();
            var hidden = Scene.CreateObject("Coat");
            Hidden = hidden.AddComponent<CheckedObject>();
            // Inactive on purpose: a new game or continue must still check this object, which is
            // the second 1 in "checked 1+1".
            hidden.SetActive(false);
            Scene.CreateObject("Placement").AddComponent<AppearPointsController>();
            Scene.CreateObject("EventStates").AddComponent<EventStateManager>();
            var lamp = Scene.CreateObject("Lamp");
            Applied = lamp.AddComponent<AppliedObject>();
            // Inactive as well, so the tests also show that event states are applied to objects
            // that are switched off.
            lamp.SetActive(false);

            var title = Scene.CreateObject("Title");
            Title = title.AddComponent<TitleScript>();
            Continue = Scene.CreateObject("Continue", title.Transform).AddComponent<Button>();
            Name = Scene.CreateObject("Name", title.Transform).AddComponent<TextLabel>();
            Title.continueButton = Continue;
            Continue.onClick.AddListener(Title.continueGame);
            Title.gameName = "The Dark Lamp";
            Title.gameNameLabel = Name;
            Title.startEvents.AddListener(() => Trace.Add($"startEvents: {Event.stateType}, checked {Checks}"));
            Title.continueEvents.AddListener(() => Trace.Add($"continueEvents: {Event.stateType}, checked {Checks}"));
            // Must come before AddScene, so that added objects go through the same first step as
            // the rest of the scene.
            beforeStart?.Invoke(this);
            Runtime.AddScene(Scene);
            Host.Step();
            // Drops what the first step recorded; the trace then holds what the title's own
            // actions cause. The check counts of the two objects are not cleared.
            Applied.Trace.Clear();
        }

        public HeadlessHost Host => World.Host;
        public Runtime Runtime => World.Runtime;
        public long Frame => Runtime.Time.FrameCount;
        /// <summary>
        /// Checks so far as active object, then inactive one: "1+1" means each was asked once since
        /// it was made.
        /// </summary>
        private string Checks => $"{Shown.Trace.Count}+{Hidden.Trace.Count}";

        /// <summary>Steps until the title has gone and the loading screen with it.</summary>
        public void RunUntilPlaying() =>
            Assert.True(Host.RunUntil(() => !Title.SceneObject.ActiveSelf && !LoadingScreen.ActiveSelf, 120), "the title never went");

        public void Dispose() => World.Dispose();
    }

    /// <summary>A sub-command that runs a callback.</summary>
    private sealed class Note : SubCommandBase
    {
        public Action? Run;

        public override System.Collections.IEnumerator Action(SceneObject target)
        {
            // An iterator body starts when it is first advanced, so the callback runs when the
            // command is stepped, not when Action is called.
            Run?.Invoke();
            yield return null;
        }
    }

    [Fact]
    public void WithoutASaveFile_ContinueCannotBePressed_WithOneItCan()
    {
        using var first = new Game();
        Assert.False(first.Continue.interactable);
        Assert.True(first.Continue.SceneObject.ActiveSelf); // shown, greyed
        first.Continue.Click();
        // Thirty frames is as long as a whole new game takes to start, so an ignored click is told
        // apart from a slow one.
        first.Host.Run(30);
        Assert.True(first.Title.SceneObject.ActiveSelf);
        Assert.Empty(first.Trace);

        first.Saves.save();
        // Saving is finished before the second game looks in the folder for the file.
        first.Saves.FinishSaves();
        // Using declarations dispose in reverse order, so this game goes before the one whose
        // folder it shares.
        using var second = new Game(first.World.Folder);
        Assert.True(second.Continue.interactable);

        // The title shown again later in the same run offers continue once a save exists.
        first.Title.SceneObject.SetActive(false);
        first.Title.SceneObject.SetActive(true);
        Assert.True(first.Continue.interactable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADamagedSaveFile_IsRecoveredFromItsPreviousVersion_OrSetAside_AndContinueOffersWhatLoads(bool previousKept)
    {
        using var played = new Game();
        // The two saves hold different states, so the state loaded at the end tells which of them
        // was read: Active is the previous one, Complete the damaged one.
        played.Event.stateType = StateType.Active;
        played.Saves.save();
        played.Saves.FinishSaves();
        played.Event.stateType = StateType.Complete;
        played.Saves.save(); // the first version is kept beside as the previous one
        played.Saves.FinishSaves();
        var file = Path.Combine(played.World.Folder, SaveLibrary.DefaultFileName);
        File.WriteAllBytes(file, [0x00, 0xff, 0x13, 0x37]);
        // With the previous version gone as well, nothing can be loaded and continue has to stay
        // greyed.
        if (!previousKept) File.Delete(file + ".old");

        using var g = new Game(played.World.Folder);
        Assert.Equal(previousKept, g.Continue.interactable);
        if (!previousKept) return;
        g.Continue.Click();
        g.RunUntilPlaying();
        Assert.Equal(StateType.Active, g.Event.stateType);
    }

    [Fact]
    public void TheTitle_NamesTheGame_InTheWindowTitleAndItsLabel()
    {
        using var g = new Game();
        Assert.Equal("The Dark Lamp", g.Runtime.Screen.WindowTitle);
        Assert.Equal("The Dark Lamp", g.Name.text);
    }

    [Fact]
    public void NewGame_BehindTheLoadingScreen_ResetsThenChecksTheObjects_RunsStart_AndHidesTheTitle()
    {
        using var g = new Game();
        g.Event.stateType = StateType.Complete; // a game played earlier in this run
        g.Item.add(2);
        long f0 = g.Frame;
        g.Title.startGame();
        Assert.True(g.LoadingScreen.ActiveSelf);
        g.Title.startGame(); // a second press while the screen is up starts nothing
        // One frame short of the change: nothing may be reset while the loading screen has only
        // just come up.
        g.Host.Run(14);
        Assert.Equal(StateType.Complete, g.Event.stateType);
        Assert.True(g.Title.SceneObject.ActiveSelf);
        // At 60 frames a second the fifteenth frame is 0.25 s; reset and hidden title land in this
        // same frame, with the loading screen still covering them.
        g.Host.Step(); // 0.25 s after the press
        Assert.Equal(f0 + 15, g.Frame);
        Assert.Equal((StateType.NonActive, 0), (g.Event.stateType, g.Item.num));
        Assert.False(g.Title.SceneObject.ActiveSelf);
        Assert.True(g.LoadingScreen.ActiveSelf);
        g.RunUntilPlaying();
        Assert.Equal(f0 + 30, g.Frame);
        // One entry of each kind also proves that the second press started nothing. The state is
        // already reset and both objects are checked once by the time the start events fire.
        Assert.Equal(["startEvents: NonActive, checked 1+1", "Start talk: NonActive"], g.Trace);
        Assert.Equal(["applied after 2 placement(s)"], g.Applied.Trace); // the scene's own first placement, then the new game's
    }

    [Fact]
    public void ANewGameAfterOnePlayed_GivesBackTheObjectsThatGameUsedUp()
    {
        // Declared outside the callback, which runs inside the constructor, so the test can reach
        // the objects afterwards.
        RayCastEventObject? mina = null;
        RayCastItemObject? key = null;
        using var g = new Game(beforeStart: g =>
        {
            var m = g.Scene.CreateObject("Mina");
            m.AddComponent<BoxCollider>();
            mina = m.AddComponent<RayCastEventObject>();
            mina.eventSO = g.Event;
            var k = g.Scene.CreateObject("Key");
            k.AddComponent<BoxCollider>();
            key = k.AddComponent<RayCastItemObject>();
            key.itemSO = g.Item;
            // The first content asset is the event list that the constructor built, so the manager
            // works on the same event as Mina.
            g.Scene.CreateObject("Managers").AddComponent<EventManagerScript>().EventContentAsset = (EventContentAsset)g.Saves.ContentAssets[0];
            g.Scene.CreateObject("Items").AddComponent<ItemManager>();
        });
        g.Title.startGame();
        g.RunUntilPlaying();
        mina!.action();
        key!.action();
        // Both are now used up: Mina is done and has activated the event, and the key has left the
        // scene.
        Assert.Equal((true, StateType.Active, false), (mina.done, g.Event.stateType, key.SceneObject.ActiveSelf));

        g.Title.SceneObject.SetActive(true); // the title again, from the game
        g.Title.startGame();
        g.RunUntilPlaying();
        Assert.Equal((false, StateType.NonActive, true), (mina.done, g.Event.stateType, key.SceneObject.ActiveSelf));
        // Acting again shows that Mina really works once more, beyond her flag being cleared.
        mina.action();
        Assert.Equal(StateType.Active, g.Event.stateType);
    }

    [Fact]
    public void Continue_LoadsTheSave_WhatItLacksStartsAfresh_ThenChecksObjects_AndHidesTheTitle()
    {
        using var played = new Game();
        played.Event.stateType = StateType.Active;
        played.Saves.save();
        played.Saves.FinishSaves();

        using var g = new Game(played.World.Folder);
        // Without a reset these five would survive the load, as the save has no entry for the
        // item's new guid.
        g.Item.add(5); // changed earlier in this run
        // This version of the content gave the item a new guid: the save lacks it, and holds the old one.
        g.Item.guid = "5a1e0000-0000-4000-8000-00000000000f";
        g.Title.continueGame();
        g.RunUntilPlaying();

        Assert.Equal(StateType.Active, g.Event.stateType);
        Assert.Equal(0, g.Item.num);
        // Neither the start events nor the Start talk appear, so continuing does not run the new
        // game's steps.
        Assert.Equal(["continueEvents: Active, checked 1+1"], g.Trace);
        Assert.Equal(["applied after 2 placement(s)"], g.Applied.Trace);
        var warning = Assert.Single(g.World.Log, e => e.Level == LogLevel.Warning).Text;
        Assert.Contains("5a1e0000-0000-4000-8000-000000000002", warning); // in the save, unknown here
        Assert.Contains("key (5a1e0000-0000-4000-8000-00000000000f)", warning); // here, not in the save
        Assert.Empty(g.World.Errors);
    }

    [Fact]
    public void Quit_AsksTheHostToEndTheRun()
    {
        using var g = new Game();
        g.Title.quitGame();
        // Read after the request, so equality below means that not one of the ten frames was run.
        long f0 = g.Frame;
        g.Host.Run(10);
        Assert.True(g.Runtime.QuitRequested);
        Assert.Equal(f0, g.Frame);
    }
}
