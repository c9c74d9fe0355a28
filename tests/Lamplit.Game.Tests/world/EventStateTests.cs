/*
 * Checks scene objects whose visibility or opacity follows event states or a boolean variable. A
 * Room holds one event and one scene: tests add scripts with conditions, set the event's state,
 * then call Start, which applies the conditions for the first time. After that a changed state
 * shows only when action is called on a script or resetState on the manager, so the tests change
 * the state first and re-apply second. The boolean variant is applied once and then left alone.
 */
using static Lamplit.Game.Tests.State.StateWorld;
using InequalitySign = EventAsset.InequalitySign;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.World;

public class EventStateTests
{
    private sealed class Room : IDisposable
    {
        public readonly Lamplit.Game.Tests.State.StateWorld W = new();
        public readonly Scene Scene = new("room");
        public readonly EventAsset Ev1 = Ev("Search the house");

        /// <summary>
        /// Sets the conditions before the object can run, since the scene usually joins the runtime
        /// later, in Start. Passing startActive false gives an object whose script has not run when
        /// the manager collects it.
        /// </summary>
        public T Add<T>(string name, StateType state, InequalitySign sign, bool startActive = true) where T : EventStateBaseScript, new()
        {
            var o = Scene.CreateObject(name);
            var s = o.AddComponent<T>();
            s.SetConditions(new EventStateBaseScript.EventStateSet { eventSO = Ev1, stateType = state, inequalitySign = sign });
            o.SetActive(startActive);
            return s;
        }

        public void Start()
        {
            W.Runtime.AddScene(Scene);
            // One step is enough to run the start-up code of the scene's scripts, and with it the
            // first test of their conditions.
            W.Host.Step();
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// GE compares states by order, so with the condition at Active, both Active and Complete hold
    /// and NonActive does not. The object's visibility is the flag when the condition holds and its
    /// opposite otherwise: flag false with NonActive gives shown.
    /// </summary>
    [Theory]
    [InlineData(true, StateType.NonActive, false)]
    [InlineData(true, StateType.Active, true)]
    [InlineData(true, StateType.Complete, true)]
    [InlineData(false, StateType.NonActive, true)]
    [InlineData(false, StateType.Active, false)]
    public void AnAppearingObject_TakesItsFlagWhileTheConditionHolds_AndTheOppositeOtherwise(bool active, StateType state, bool shown)
    {
        using var r = new Room();
        var s = r.Add<EventStateAppearScript>("Glow", StateType.Active, InequalitySign.GE);
        s.active = active;
        r.Ev1.stateType = state;
        r.Start();
        Assert.Equal(shown, s.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFadingGroup_TakesTheGroupOnItsObject_AndAnEmptyConditionListCountsAsHolding()
    {
        using var r = new Room();
        var faded = r.Add<EventStateCanvasGroupScript>("Faded", StateType.Complete, InequalitySign.EQ);
        // The group is added after the script, so the script must find it when the scene runs and
        // not when the component is created.
        var fadedGroup = faded.SceneObject.AddComponent<UIGroup>();
        var plain = r.Scene.CreateObject("Plain");
        var plainGroup = plain.AddComponent<UIGroup>();
        // Neither the dimmed value 0.1 nor the full value 1, so the assertion below proves that
        // the script wrote the alpha.
        plainGroup.alpha = 0.3f;
        var always = plain.AddComponent<EventStateCanvasGroupScript>();
        r.Start();
        // The event is still NonActive, so the test for Complete fails and the group is dimmed to
        // 0.1 instead of vanishing.
        Assert.Equal(0.1f, fadedGroup.alpha);
        Assert.Equal(1f, plainGroup.alpha);
        r.Ev1.stateType = StateType.Complete;
        // The new state has no effect until action runs; it returns the outcome of the test as
        // well as applying it.
        Assert.True(faded.action());
        Assert.Equal(1f, fadedGroup.alpha);
        Assert.True(always.action());
    }

    [Fact]
    public void ConditionsWithoutAnEvent_ArePassedBy_AndTheFirstFailingOneDecides()
    {
        using var r = new Room();
        var s = r.Add<EventStateAppearScript>("Lamp", StateType.Active, InequalitySign.EQ);
        var other = Ev("other");
        // The entry without an event asks for Failed, which nothing could meet, so it must be
        // skipped. The second holds from the start and the third fails until Ev1 becomes active.
        s.SetConditions(
            new EventStateBaseScript.EventStateSet { eventSO = null, stateType = StateType.Failed },
            new EventStateBaseScript.EventStateSet { eventSO = other, stateType = StateType.NonActive, inequalitySign = InequalitySign.EQ },
            new EventStateBaseScript.EventStateSet { eventSO = r.Ev1, stateType = StateType.Active, inequalitySign = InequalitySign.EQ });
        r.Start();
        Assert.False(s.SceneObject.ActiveSelf);
        r.Ev1.stateType = StateType.Active;
        Assert.True(s.action());
        other.stateType = StateType.Active;
        // The last condition still holds here, so a result taken from the final entry alone would
        // be true. One failing entry settles the whole list.
        Assert.False(s.action());
    }

    [Fact]
    public void WithDebug_EachConditionTestIsLogged()
    {
        using var r = new Room();
        var s = r.Add<EventStateAppearScript>("Glow", StateType.Complete, InequalitySign.GE);
        s.Debug = true;
        r.Ev1.eventName = "Search the house";
        r.Ev1.stateType = StateType.Active;
        r.Start();
        // The fields are the result, the wanted state, the sign, the event's name and the object's
        // name. Active is below Complete, so GE gives False. Comparing the whole list also proves
        // that the test was logged just once.
        Assert.Equal(["EventState:False / Complete / GE / Search the house / Glow"], r.W.Infos.Where(l => l.StartsWith("EventState:", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheManager_ReappliesHiddenObjectsToo_ButNotOnesMadeAfterItFirstRan()
    {
        using var r = new Room();
        var manager = r.Scene.CreateObject("Manager").AddComponent<EventStateManager>();
        var glow = r.Add<EventStateAppearScript>("Glow", StateType.Active, InequalitySign.EQ);
        var neverRan = r.Add<EventStateAppearScript>("Authored hidden", StateType.Active, InequalitySign.EQ, startActive: false);
        r.Start();
        Assert.False(glow.SceneObject.ActiveSelf);
        // Both scripts count, including the one on the object authored inactive, whose own
        // start-up never ran.
        Assert.Equal(2, manager.eventStateBaseScripts.Length);

        // NQ Active holds while the event is NonActive, so this object is shown on its first step.
        // Once the event is active the condition fails, which makes a re-apply visible.
        var late = r.Add<EventStateAppearScript>("Late", StateType.Active, InequalitySign.NQ);
        r.W.Host.Step();
        r.Ev1.stateType = StateType.Active;
        EventStateManager.Instance!.resetState();
        Assert.True(glow.SceneObject.ActiveSelf);
        Assert.True(neverRan.SceneObject.ActiveSelf);
        Assert.True(late.SceneObject.ActiveSelf); // not collected: a re-apply would have hidden it
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void ABoolVariableObject_IsShownExactlyWhenTheValueEqualsItsFlag_OnceOnly(bool value, bool active, bool shown)
    {
        using var r = new Room();
        var variable = new GlobalVariableBoolAsset { Name = "lit" };
        // The variable gets its value before the scene starts because the script reads it then and
        // not again.
        variable.setinitialValue(value);
        variable.NotifyLoaded();
        var s = r.Scene.CreateObject("Wick").AddComponent<GlobalVariableBoolAppearScript>();
        s.GlobalBool = variable;
        s.Active = active;
        r.Start();
        Assert.Equal(shown, s.SceneObject.ActiveSelf);
        // After the flip the comparison would give the opposite result, so unchanged visibility
        // over two more frames shows that the script does not follow the variable.
        variable.value = !value;
        r.W.Host.Run(2);
        Assert.Equal(shown, s.SceneObject.ActiveSelf);
    }
}
