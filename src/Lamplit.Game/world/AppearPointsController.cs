using System.Numerics;
using StateType = EventAsset.StateType;

/// <summary>
/// Places the characters: each goes to the first of its candidate points whose condition holds, with the face,
/// body variant, emote and look that the point asks for, or is hidden when no point qualifies. It places every
/// character when it first runs and again whenever <see cref="setPosition"/> is called.
/// </summary>
public class AppearPointsController : SingletonBehaviour<AppearPointsController>
{
    /// <summary>The override clip name an emote replaces, and the triggers that enter and leave the emote.</summary>
    public const string EmoteClipName = "Emote", EmoteOnTrigger = "EmoteOn", EmoteOffTrigger = "EmoteOff";

    /// <summary>One character and the points where it may stand.</summary>
    [AuthoredRecord]
    public class AppearPoints
    {
        public string description = "";
        public bool valid = true;
        public SceneObject? targetObject;
        public SceneObject? instanceObject;
        public Animator? animator;
        public AnimatorOverrideController? overrideController;
        public Transform? preTransform;
        public CharacterScript? characterScript;
        public FaceScript? faceScript;
        public AppearPointBase[] apperPointBases = [];
    }

    /// <summary>One candidate point with its condition and how the character presents itself there.</summary>
    [AuthoredRecord]
    public class AppearPointBase
    {
        public string description = "";
        public AppearPointsScript? apperPoint;
        public bool weekFlag;
        public bool eventFlag;
        public EventAsset? eso;
        public StateType stateType;
        public string stso = "";
        public string type = "";
        public AnimationClip? emote;
        public IKControl? lookTarget;
        public bool lookCamera;

        public bool eventCheck() => eso.Gone() || eso.stateType == stateType;
    }

    /// <summary>An event and a state; kept for authored data, read by nothing.</summary>
    [AuthoredRecord]
    public class EventSet
    {
        public EventAsset? eso;
        public StateType stateType;
    }

    [Authored] protected AppearPoints[] apperPoints = [];

    internal AppearPoints[] ApperPoints { get => apperPoints; set => apperPoints = value ?? []; }

    protected override void OnStart() => setPosition();

    public void setPosition()
    {
        Log.Info("reset position");
        foreach (var entry in apperPoints)
        {
            if (entry is null || !entry.valid) continue;
            try { Place(entry); }
            catch (Exception e) { Log.Error($"AppearPointsController on '{SceneObject.Name}': placing '{entry.description}' failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    private void Place(AppearPoints entry)
    {
        AppearPointBase? chosen = null;
        foreach (var b in entry.apperPointBases)
        {
            if (b is null) continue;
            if (!b.eventFlag || b.eventCheck()) { chosen = b; break; }
        }
        if (chosen is null)
        {
            if (entry.instanceObject.Alive()) entry.instanceObject.SetActive(false);
            return;
        }
        if (chosen.apperPoint.Gone())
        {
            if (entry.instanceObject.Alive())
            {
                entry.instanceObject.SetActive(false);
                entry.preTransform = null;
            }
            return;
        }

        var point = chosen.apperPoint.Transform;
        if (entry.instanceObject.Gone())
        {
            if (entry.targetObject.Gone())
            {
                Log.Error($"AppearPointsController on '{SceneObject.Name}': '{entry.description}' has neither a character in the scene nor a template to clone; it is not placed");
                return;
            }
            entry.instanceObject = Runtime.Instantiate(entry.targetObject, point);
            if (!entry.instanceObject.ActiveSelf) entry.instanceObject.SetActive(true);
        }
        else if (!ReferenceEquals(entry.preTransform, point))
        {
            entry.instanceObject.SetActive(true);
            entry.instanceObject.Transform.SetParent(point, keepWorld: false);
            entry.instanceObject.Transform.LocalPosition = Vector3.Zero;
            entry.instanceObject.Transform.LocalRotation = Quaternion.Identity;
        }
        else if (!entry.instanceObject.ActiveSelf)
        {
            entry.instanceObject.SetActive(true);
        }

        var character = entry.instanceObject;
        if (entry.animator.Gone())
        {
            var animator = character.GetComponentInChildren<Animator>(includeInactive: true);
            if (animator is not null)
            {
                var over = new AnimatorOverrideController(animator.controller);
                animator.controller = over;
                entry.animator = animator;
                entry.overrideController = over;
            }
        }
        if (entry.animator.Alive())
        {
            // Setting one trigger clears the other: a trigger is kept until a transition takes it, so one left
            // from an earlier placement would otherwise fire the next time its state is reached.
            if (chosen.emote.Alive() && entry.overrideController is not null)
            {
                changeClip(chosen.emote, entry.animator, entry.overrideController);
                entry.animator.ResetTrigger(EmoteOffTrigger);
                entry.animator.SetTrigger(EmoteOnTrigger);
            }
            else
            {
                entry.animator.ResetTrigger(EmoteOnTrigger);
                entry.animator.SetTrigger(EmoteOffTrigger);
            }
        }

        // The face usually sits on the model below the character's root, so the children are searched too.
        if (entry.faceScript.Gone()) entry.faceScript = character.GetComponent<FaceScript>() ?? character.GetComponentInChildren<FaceScript>(includeInactive: true);
        if (entry.faceScript.Alive()) entry.faceScript.changeFace(chosen.stso);

        if (entry.characterScript.Gone()) entry.characterScript = character.GetComponent<CharacterScript>();
        if (entry.characterScript.Alive())
        {
            if (chosen.lookTarget.Alive()) entry.characterScript.lookAt(true, chosen.lookTarget);
            else entry.characterScript.lookAt(chosen.lookCamera, chosen.lookCamera);
            entry.characterScript.setType(chosen.type);
        }

        entry.preTransform = point;
    }

    /// <summary>Replaces the override clip named "Emote" without restarting the animator's states.</summary>
    public void changeClip(AnimationClip clip, Animator anim, AnimatorOverrideController overrideController)
    {
        if (ReferenceEquals(overrideController[EmoteClipName], clip)) return;
        OverrideClipSwap.Swap(anim, overrideController, EmoteClipName, clip);
    }
}
