/*
 * Checks how AppearPointsController places a character: it takes the first point in the entry's
 * list whose condition holds, makes the character a child of that point, and applies the point's
 * emote, face, look and body variant. Stage builds one character, two points and a controller with
 * a single entry. A test sets the list with Points, calls Start, which already makes the first
 * placement, then changes the state of the Search event and calls Place. The entry remembers the
 * last point in preTransform, and this decides whether a placement counts as a move or as staying.
 */
using System.Numerics;
using static Lamplit.Game.Tests.State.StateWorld;
using Base = AppearPointsController.AppearPointBase;
using StateType = EventAsset.StateType;

namespace Lamplit.Game.Tests.World;

public class AppearPointsTests
{
    /// <summary>A character with an animator (Idle, and an Emote state whose clip is named "Emote"), a face and a prop, two points and a controller.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly Lamplit.Game.Tests.State.StateWorld W = new();
        public readonly Scene Scene = new("house");
        public readonly AppearPointsScript Hearth, Study;
        public readonly SceneObject Mina, Bag;
        public readonly Animator Animator;
        public readonly FaceScript Face;
        public readonly IKControl IK;
        public readonly AppearPointsController Controller;
        public readonly AppearPointsController.AppearPoints Entry;
        public readonly EventAsset Search = Ev("Search the house");

        /// <summary>
        /// Two seconds long and looping, so half a second of play is a quarter of the normalized
        /// time.
        /// </summary>
        public static AnimationClip Clip(string name) => new() { Name = name, length = 2, loop = true };

        /// <summary>
        /// By default the character in the scene is itself the instance to place. With fromTemplate
        /// the entry gets only an inactive template, and the controller has to make the instance.
        /// </summary>
        public Stage(bool fromTemplate = false)
        {
            Hearth = Scene.CreateObject("Hearth").AddComponent<AppearPointsScript>();
            Hearth.Transform.LocalPosition = new Vector3(1, 0, 0);
            Study = Scene.CreateObject("Study").AddComponent<AppearPointsScript>();
            Study.Transform.LocalPosition = new Vector3(10, 0, 0);
            Mina = Scene.CreateObject("Mina");
            // Away from the origin on purpose, so that a placement that resets the local position
            // can be told from one that keeps it.
            Mina.Transform.LocalPosition = new Vector3(0.5f, 0, 0.5f);
            var character = Mina.AddComponent<CharacterScript>();
            var model = Scene.CreateObject("Model", Mina.Transform);
            Animator = model.AddComponent<Animator>();
            // EmoteOn is taken only in Idle and EmoteOff only in Emote. A trigger set in the other
            // state stays set, which the emote tests rely on.
            Animator.controller = new AnimatorController
            {
                layers =
                [
                    new AnimatorLayer
                    {
                        states =
                        [
                            new AnimatorState { name = "Idle", clip = Clip("Idle"), transitions = [new AnimatorTransition { trigger = "EmoteOn", destination = "Emote" }] },
                            new AnimatorState { name = "Emote", clip = Clip("Emote"), transitions = [new AnimatorTransition { trigger = "EmoteOff", destination = "Idle" }] },
                        ],
                    },
                ],
            };
            IK = model.AddComponent<IKControl>();
            Face = model.AddComponent<FaceScript>();
            // The first tag is a key that the face test expects for a point with an empty stso, so
            // it must keep this spelling.
            Face.faceControlAssets = [Control("nomal"), Control("worried")];
            Bag = Scene.CreateObject("Bag", model.Transform);
            character.typeObjects = [new CharacterScript.TypeObject { typeTag = "withBag", objects = [Bag], active = true }];
            Controller = Scene.CreateObject("Placement").AddComponent<AppearPointsController>();
            Entry = new AppearPointsController.AppearPoints { description = "Mina" };
            if (fromTemplate)
            {
                // The template is switched off, so the clone can only be visible if the controller
                // activates it.
                Mina.SetActive(false);
                Entry.targetObject = Mina;
            }
            else Entry.instanceObject = Mina;
            Controller.ApperPoints = [Entry];
        }

        private static FaceControlAsset Control(string tag) => new() { Name = tag, faceTag = tag };

        /// <summary>
        /// Replaces the whole list, and the order of the arguments is the order of priority. It
        /// takes effect at the next placement.
        /// </summary>
        public void Points(params Base[] points) => Entry.apperPointBases = points;

        public void Start()
        {
            W.Runtime.AddScene(Scene);
            W.Host.Step();
        }

        public void Place() => AppearPointsController.Instance!.setPosition();

        public SceneObject? Placed => Entry.instanceObject;

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// With eventFlag off a point qualifies whatever the events do. With it on, the event has to be
    /// in the given state, except that a point without an event qualifies too.
    /// </summary>
    private static Base At(AppearPointsScript? point, EventAsset? eso = null, StateType state = StateType.NonActive, bool eventFlag = true) =>
        new() { apperPoint = point, eso = eso, stateType = state, eventFlag = eventFlag };

    [Fact]
    public void TheFirstQualifyingPoint_IsChosen_AndPlacementLogsItsLine()
    {
        using var s = new Stage();
        // The search is not active yet, so the study is passed over and the hearth, which has no
        // condition, serves as the fallback.
        s.Points(At(s.Study, s.Search, StateType.Active), At(s.Hearth, eventFlag: false));
        s.Start();
        Assert.Same(s.Hearth.Transform, s.Mina.Transform.Parent);
        // Comparing with a list of one also proves that starting the scene places just once.
        Assert.Equal(["reset position"], s.W.Infos.Where(l => l == "reset position"));

        s.Search.stateType = StateType.Active;
        s.Place();
        Assert.Same(s.Study.Transform, s.Mina.Transform.Parent);
        // The local position is zero after the move, so the world position is that of the study.
        Assert.Equal(new Vector3(10, 0, 0), s.Mina.Transform.Position);
    }

    [Fact]
    public void AnEntryWithoutAnEvent_AlwaysQualifies_EvenWithTheEventFlagSet()
    {
        using var s = new Stage();
        // Both points qualify, so only their order puts the character in the study.
        s.Points(At(s.Study), At(s.Hearth, eventFlag: false));
        s.Start();
        Assert.Same(s.Study.Transform, s.Mina.Transform.Parent);
    }

    [Fact]
    public void NoQualifyingPoint_HidesTheCharacter_AndComingBackToTheSamePointOnlyShowsItAgain()
    {
        using var s = new Stage();
        s.Points(At(s.Hearth, s.Search, StateType.NonActive));
        s.Start();
        s.Mina.Transform.LocalPosition = new Vector3(0, 0, 3); // walked a little at the hearth
        s.Search.stateType = StateType.Active;
        s.Place();
        Assert.False(s.Mina.ActiveSelf);
        // Hiding keeps the remembered point. Without it the return would count as a move and wipe
        // out the few steps walked.
        Assert.Same(s.Hearth.Transform, s.Entry.preTransform);

        s.Search.stateType = StateType.NonActive;
        s.Place();
        Assert.True(s.Mina.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 3), s.Mina.Transform.LocalPosition);
    }

    [Fact]
    public void AnEmptyChosenPoint_HidesTheCharacter_AndForgetsWhereItStood()
    {
        using var s = new Stage();
        // While the search is active, the point that is null comes first and is chosen; it does
        // not fall through to the hearth.
        s.Points(At(null, s.Search, StateType.Active), At(s.Hearth, eventFlag: false));
        s.Start();
        s.Mina.Transform.LocalPosition = new Vector3(0, 0, 3);
        s.Search.stateType = StateType.Active;
        s.Place();
        Assert.False(s.Mina.ActiveSelf);
        // The memory is cleared here, unlike when no point qualifies, so the next placement at the
        // hearth is a move.
        Assert.Null(s.Entry.preTransform);

        // Complete is not the Active that the first point asks for, so the choice goes back to the
        // hearth.
        s.Search.stateType = StateType.Complete;
        s.Place();
        Assert.True(s.Mina.ActiveSelf);
        Assert.Equal(Vector3.Zero, s.Mina.Transform.LocalPosition); // placed anew at the point's origin
    }

    [Fact]
    public void MovingToAnotherPoint_ResetsTheLocalPlacement_StayingKeepsIt()
    {
        using var s = new Stage();
        s.Points(At(s.Study, s.Search, StateType.Active), At(s.Hearth, eventFlag: false));
        s.Start();
        // The character stood at (0.5, 0, 0.5) before, so the first placement counts as a move as
        // well.
        Assert.Equal(Vector3.Zero, s.Mina.Transform.LocalPosition);
        s.Mina.Transform.LocalPosition = new Vector3(0, 0, 2);
        s.Mina.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The choice is the hearth again, and the local placement made above has to survive.
        s.Place();
        Assert.Equal(new Vector3(0, 0, 2), s.Mina.Transform.LocalPosition);

        s.Search.stateType = StateType.Active;
        s.Place();
        Assert.Equal(Vector3.Zero, s.Mina.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, s.Mina.Transform.LocalRotation);
    }

    [Fact]
    public void ACharacterWithoutAnInstance_IsClonedOnce_KeepingTheTemplatesLocalPlacement()
    {
        using var s = new Stage(fromTemplate: true);
        s.Points(At(s.Study, s.Search, StateType.Active), At(s.Hearth, eventFlag: false));
        s.Start();
        var clone = s.Placed!;
        Assert.NotSame(s.Mina, clone);
        Assert.True(clone.ActiveSelf);
        Assert.Same(s.Hearth.Transform, clone.Transform.Parent);
        // An instance taken from the scene would be reset to zero on its first placement, but the
        // clone keeps the template's offset from the point, here 1.5 in world x.
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), clone.Transform.LocalPosition);
        // The entry must drive the clone's own animator, not the one on the template.
        Assert.Same(clone.GetComponentInChildren<Animator>(), s.Entry.animator);

        s.Search.stateType = StateType.Active;
        s.Place();
        // The second placement moves the existing clone; a new one at each placement would fill
        // the scene with copies.
        Assert.Same(clone, s.Placed);
        Assert.Same(s.Study.Transform, clone.Transform.Parent);
    }

    [Fact]
    public void TheAnimatorIsWrappedOnce_AndAnEmoteSwapsTheEmoteClip_WithoutRestartingTheLayers()
    {
        using var s = new Stage();
        var wave = Stage.Clip("Wave");
        s.Points(At(s.Hearth, eventFlag: false));
        s.Points(new Base { apperPoint = s.Hearth, emote = wave });
        s.Start();
        var over = Assert.IsType<AnimatorOverrideController>(s.Animator.controller);
        Assert.Same(over, s.Entry.overrideController);
        // The override is looked up by the name of the clip it replaces, so the clip in the Emote
        // state has to be called Emote.
        Assert.Same(wave, over["Emote"]);
        s.W.Host.Run(2);
        Assert.True(s.Animator.GetCurrentStateInfo(0).IsName("Emote"));
        s.W.Host.Run(30);
        float t = s.Animator.GetCurrentStateInfo(0).NormalizedTime;
        // Thirty frames are 0.5 s, a quarter of the clip, so the time is clearly away from zero
        // and a restart would show.
        Assert.True(t > 0.2f, t.ToString());

        s.Place(); // same emote: nothing restarts, the trigger is set again
        Assert.Same(over, s.Animator.controller);
        Assert.Equal(t, s.Animator.GetCurrentStateInfo(0).NormalizedTime);
        // The Emote state has no transition for this trigger, so it stays set instead of being
        // used up.
        Assert.True(s.Animator.IsTriggerSet("EmoteOn"));
    }

    [Fact]
    public void LeavingAnEmotePoint_SetsEmoteOff_AndNoTriggerLeftOverFiresLater()
    {
        using var s = new Stage();
        var wave = Stage.Clip("Wave");
        s.Points(new Base { apperPoint = s.Study, eventFlag = true, eso = s.Search, stateType = StateType.Active, emote = wave }, At(s.Hearth, eventFlag: false));
        s.Start();
        Assert.True(s.Animator.IsTriggerSet("EmoteOff")); // nothing takes it in Idle

        s.Search.stateType = StateType.Active;
        s.Place();
        // Leaves an EmoteOn that nothing takes. If it outlived the departure, Idle would take it
        // and go straight back to the emote.
        s.Place(); // placed again at the same point: EmoteOn again, while already in the emote
        s.W.Host.Run(3);
        Assert.True(s.Animator.GetCurrentStateInfo(0).IsName("Emote"));

        s.Search.stateType = StateType.Complete;
        s.Place();
        s.W.Host.Run(3);
        Assert.True(s.Animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.False(s.Animator.IsTriggerSet("EmoteOn"));
        // Gives a leftover trigger three more frames to fire before the state is checked again.
        s.W.Host.Run(3);
        Assert.True(s.Animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void FaceLookAndBodyVariant_AreAppliedAtEveryPlacement()
    {
        using var s = new Stage();
        var oskarIk = s.Scene.CreateObject("Oskar").AddComponent<IKControl>();
        // The study needs an active search and brings the worried face, the bag and a target to
        // look at. The hearth has no event and serves as the fallback, with empty face and type
        // and the look towards the camera.
        s.Points(
            new Base { apperPoint = s.Study, eventFlag = true, eso = s.Search, stateType = StateType.Active, stso = "worried", type = "withBag", lookTarget = oskarIk },
            new Base { apperPoint = s.Hearth, stso = "", type = "", lookCamera = true });
        s.Start();
        Assert.Equal("nomal", s.Face.nowFaceControlSO!.faceTag);
        Assert.True(s.IK.lookCamera && s.IK.lookAtFlag);
        // The bag belongs to the withBag variant, which an empty type doesn't select, so the
        // placement switches it off.
        Assert.False(s.Bag.ActiveSelf);

        s.Search.stateType = StateType.Active;
        s.Place();
        Assert.Equal("worried", s.Face.nowFaceControlSO!.faceTag);
        Assert.True(s.IK.lookAtFlag); // looking at the target although this point's lookCamera is off
        Assert.True(s.Bag.ActiveSelf);

        s.Face.nowFaceControlSO = null; // staying at the point applies the face again
        s.Place();
        Assert.Equal("worried", s.Face.nowFaceControlSO!.faceTag);
    }

    [Fact]
    public void InvalidEntries_AreLeftAlone()
    {
        using var s = new Stage();
        s.Points(At(s.Hearth, eventFlag: false));
        // The entry has a point that qualifies, so this flag is the only thing that can hold the
        // placement back.
        s.Entry.valid = false;
        s.Start();
        // The character was created without a parent and still has none, so it was not moved.
        Assert.Null(s.Mina.Transform.Parent);
        Assert.Empty(s.W.Errors);
    }
}
