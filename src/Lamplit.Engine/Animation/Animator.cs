using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Plays an animator controller on its object: each layer is in one state whose clip is sampled onto the
/// transforms its curves name (paths from this object), blended over the layers before it by the layer's weight.
/// In the animation pass of each frame it advances by the frame time, then runs one IK pass per layer that has
/// one: behaviours on this object get their IK-pass hook, and the humanoid rig solves what they asked for.
/// </summary>
/// <remarks>
/// Order within an update, per layer: the state's time advances; animation events passed over are sent;
/// transitions are checked (a trigger transition consumes its trigger; one transition per layer per update); the
/// state's clip is sampled. A transition with a duration cross-fades: the state left keeps playing (without
/// events) under the new one, whose share grows from 0 to 1 over the duration. With a humanoid rig the bones are first put back to their rest pose, so that IK does
/// not pile up from frame to frame. Assigning another controller with the same layers (an override of the current
/// one, say) keeps every layer's state and time; a controller with other layers starts them over.
/// </remarks>
public sealed class Animator : Behaviour
{
    private sealed class LayerRun
    {
        public required AnimatorLayer Layer;
        public AnimatorState? State;
        public int FullHash, ShortHash;
        public float Time;
        public float Weight;
        public bool Fresh;
        // The state faded out of, while a cross-fade runs.
        public AnimatorState? FromState;
        public float FromTime, FadeTime, FadeDuration;
    }

    private readonly HashSet<string> triggers = new();
    private readonly HumanIKRequest ik = new();
    private readonly Dictionary<TransformCurve, Transform?> bindings = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> warned = new();
    private readonly List<(float at, AnimationEvent e, AnimationClip clip)> dueEvents = new();
    private readonly List<(float at, AnimationEvent e, AnimationClip clip)> sending = new();
    private RuntimeAnimatorController? bound;
    private IReadOnlyList<AnimatorLayer>? boundLayers;
    private LayerRun[] layers = [];

    /// <summary>The controller played (an <see cref="AnimatorController"/> or an override of one).</summary>
    public RuntimeAnimatorController? controller;

    /// <summary>The humanoid rig whose bones and IK this animator drives; taken from the same object when not set.</summary>
    public HumanoidRig? rig;

    /// <summary>A factor on the pace of every layer.</summary>
    public float speed = 1f;

    /// <summary>The look-at and limb goals of the IK pass running now (behaviours set them in their IK-pass hook).</summary>
    public HumanIKRequest IK => ik;

    /// <summary>A stable hash of a state name or path, the form state queries and <see cref="Play(int, int, float)"/> use.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (byte b in System.Text.Encoding.UTF8.GetBytes(name)) { h ^= b; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>The number of layers of the controller.</summary>
    public int LayerCount { get { Bind(); return layers.Length; } }

    /// <summary>The name of layer <paramref name="layer"/>.</summary>
    public string GetLayerName(int layer) { Bind(); return layers[layer].Layer.name; }

    /// <summary>The index of the layer named <paramref name="name"/>, or -1.</summary>
    public int GetLayerIndex(string name)
    {
        Bind();
        for (int i = 0; i < layers.Length; i++) if (layers[i].Layer.name == name) return i;
        return -1;
    }

    /// <summary>The weight of layer <paramref name="layer"/>.</summary>
    public float GetLayerWeight(int layer) { Bind(); return layers[layer].Weight; }

    /// <summary>Sets the weight (0 to 1) that layer <paramref name="layer"/> blends with over the layers before it.</summary>
    public void SetLayerWeight(int layer, float weight) { Bind(); layers[layer].Weight = MathUtil.Clamp01(weight); }

    /// <summary>The current state of layer <paramref name="layer"/> and how far it has played.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        Bind();
        var l = layers[layer];
        if (l.State is null) return default;
        var clip = Clip(l.State);
        float len = clip?.Length ?? 0;
        return new AnimatorStateInfo(l.FullHash, l.ShortHash, len > 0 ? l.Time / len : 0, len, clip?.loop ?? false, l.State.speed);
    }

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether a trigger is set.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>
    /// Puts layer <paramref name="layer"/> (-1: the first layer that has the state) in the state named
    /// <paramref name="stateName"/> (its name or "Layer.State"), at <paramref name="normalizedTime"/>. The pose
    /// follows at the next update. An unknown state is logged and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>As <see cref="Play(string, int, float)"/>, with the hash of the state's name or full path.</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? label)
    {
        Bind();
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            foreach (var s in layers[i].Layer.states)
            {
                if (StringToHash(s.name) != hash && StringToHash(layers[i].Layer.name + "." + s.name) != hash) continue;
                Enter(layers[i], s);
                float len = Clip(s)?.Length ?? 0;
                layers[i].Time = normalizedTime * len;
                return;
            }
        }
        Runtime.Log.Warning($"animator on '{SceneObject.Name}': no state {label ?? hash.ToString()}{(layer >= 0 ? " on layer " + layer : "")}");
    }

    /// <summary>
    /// Fades layer <paramref name="layer"/> (-1: the first layer that has the state) into the state named
    /// <paramref name="stateName"/> over <paramref name="duration"/> seconds, starting it at
    /// <paramref name="normalizedTime"/>; the state it was in keeps playing underneath until the fade ends.
    /// </summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        Bind();
        int hash = StringToHash(stateName);
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            foreach (var s in layers[i].Layer.states)
            {
                if (StringToHash(s.name) != hash && StringToHash(layers[i].Layer.name + "." + s.name) != hash) continue;
                Enter(layers[i], s, duration);
                layers[i].Time = normalizedTime * (Clip(s)?.Length ?? 0);
                return;
            }
        }
        Runtime.Log.Warning($"animator on '{SceneObject.Name}': no state {stateName}{(layer >= 0 ? " on layer " + layer : "")}");
    }

    /// <summary>Whether layer <paramref name="layer"/> is fading from one state into another.</summary>
    public bool IsInTransition(int layer) { Bind(); return layers[layer].FromState is not null; }

    /// <summary>The transform of a bone of the humanoid rig, or null.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => Rig()?.GetBone(bone);

    /// <summary>Sets the look-at weights of this IK pass.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f) =>
        ik.SetLookAtWeight(weight, bodyWeight, headWeight, eyesWeight, clampWeight);

    /// <summary>Sets the world point to look at.</summary>
    public void SetLookAtPosition(Vector3 position) => ik.SetLookAtPosition(position);

    public void SetIKPositionWeight(IKGoal goal, float weight) => ik.SetPositionWeight(goal, weight);
    public void SetIKRotationWeight(IKGoal goal, float weight) => ik.SetRotationWeight(goal, weight);
    public void SetIKPosition(IKGoal goal, Vector3 position) => ik.SetPosition(goal, position);
    public void SetIKRotation(IKGoal goal, Quaternion rotation) => ik.SetRotation(goal, rotation);

    /// <inheritdoc/>
    protected override void OnCreate() => rig ??= GetComponent<HumanoidRig>();

    /// <inheritdoc/>
    protected override void OnAnimate()
    {
        Update(Time.DeltaTime);
        RunIKPasses();
    }

    /// <summary>
    /// Advances every layer by <paramref name="deltaTime"/> seconds (0 applies the current states and clips at
    /// once, without moving time or sending events) and poses the transforms. The IK pass is not run here: it
    /// runs in the animation pass of the frame.
    /// </summary>
    public void Update(float deltaTime)
    {
        Bind();
        Rig()?.RestorePose();
        foreach (var l in layers)
        {
            if (l.State is null) continue;
            Advance(l, deltaTime * speed);
            if (l.State is not null) Sample(l);
        }
    }

    /// <summary>Runs the IK passes: for each IK layer (one pass when there are no layers), behaviours get their hook, then the rig solves.</summary>
    public void RunIKPasses()
    {
        Bind();
        int n = layers.Length;
        for (int i = 0; i < Math.Max(n, 1); i++)
        {
            if (n > 0 && !layers[i].Layer.ikPass) continue;
            ik.BeginPass();
            int layerIndex = i;
            var components = SceneObject.Components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is Behaviour { IsActiveAndEnabled: true } b) Runtime.Invoke(b, static (x, li) => x.CallIKPass(li), layerIndex, "OnIKPass");
            Rig()?.Solve(ik);
        }
    }

    private HumanoidRig? Rig() => rig.Alive() ? rig : null;

    private AnimationClip? Clip(AnimatorState s) => bound is null ? s.clip : bound.ResolveClip(s.clip);

    private void Bind()
    {
        if (ReferenceEquals(bound, controller)) return;
        bound = controller;
        var newLayers = controller?.Layers;
        if (newLayers is not null && ReferenceEquals(newLayers, boundLayers) && layers.Length == newLayers.Count) return;
        boundLayers = newLayers;
        layers = new LayerRun[newLayers?.Count ?? 0];
        for (int i = 0; i < layers.Length; i++)
        {
            var l = newLayers![i];
            layers[i] = new LayerRun { Layer = l, Weight = i == 0 ? 1f : MathUtil.Clamp01(l.defaultWeight) };
            if (l.DefaultState is { } s) Enter(layers[i], s);
        }
    }

    private static void Enter(LayerRun l, AnimatorState s, float fade = 0f)
    {
        if (fade > 0 && l.State is not null)
        {
            l.FromState = l.State;
            l.FromTime = l.Time;
            l.FadeTime = 0;
            l.FadeDuration = fade;
        }
        else l.FromState = null;
        l.State = s;
        l.ShortHash = StringToHash(s.name);
        l.FullHash = StringToHash(l.Layer.name + "." + s.name);
        l.Time = 0;
        l.Fresh = true;
    }

    private void Advance(LayerRun l, float seconds)
    {
        var state = l.State!;
        float step = seconds * state.speed;
        var clip = Clip(state);
        float before = l.Time;
        l.Time += step;
        if (l.FromState is not null)
        {
            l.FromTime += seconds * l.FromState.speed;
            l.FadeTime += MathF.Abs(seconds);
            if (l.FadeTime >= l.FadeDuration) l.FromState = null;
        }
        if (step > 0 && clip is not null) SendEvents(clip, before, l.Time, l.Fresh);
        if (step != 0) l.Fresh = false;
        if (l.State != state) return; // an event handler played another state

        float len = clip?.Length ?? 0;
        float nt = len > 0 ? l.Time / len : 1f;
        foreach (var tr in state.transitions)
        {
            bool byTrigger = tr.trigger.Length > 0;
            if (byTrigger && !triggers.Contains(tr.trigger)) continue;
            if (tr.hasExitTime && nt < tr.exitTime) continue;
            if (!byTrigger && !tr.hasExitTime) continue;
            var next = l.Layer.FindState(tr.destination);
            if (next is null)
            {
                WarnOnce($"state:{l.Layer.name}.{state.name}>{tr.destination}", $"animator on '{SceneObject.Name}': state '{state.name}' has a transition to '{tr.destination}', which layer '{l.Layer.name}' does not have");
                continue;
            }
            if (byTrigger) triggers.Remove(tr.trigger);
            Enter(l, next, tr.duration);
            return;
        }
    }

    private void SendEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        if (clip.events.Count == 0) return;
        dueEvents.Clear();
        float len = clip.Length;
        foreach (var e in clip.events)
        {
            if (len <= 0 || !clip.loop)
            {
                if (Passed(e.time, from, to, includeStart) && e.time <= Math.Max(len, 0)) dueEvents.Add((e.time, e, clip));
                continue;
            }
            // Every repeat of the event time that the step passed over; at most 64 repeats in one step.
            int k = (int)MathF.Floor((from - e.time) / len);
            for (int guard = 0; guard < 64; guard++, k++)
            {
                float at = e.time + k * len;
                if (at > to) break;
                if (Passed(at, from, to, includeStart)) dueEvents.Add((at, e, clip));
            }
        }
        if (dueEvents.Count == 0) return;
        dueEvents.Sort(static (a, b) => a.at.CompareTo(b.at));
        // A handler may play another state (and so refill the list): send from a copy kept for the purpose.
        sending.Clear();
        sending.AddRange(dueEvents);
        foreach (var (_, e, c) in sending) AnimationEventSender.Send(this, c, e);
    }

    private static bool Passed(float at, float from, float to, bool includeStart) => (at > from || (includeStart && at >= from)) && at <= to;

    private void Sample(LayerRun l)
    {
        if (l.Weight <= 0) return;
        if (l.FromState is { } from && l.FadeDuration > 0)
        {
            SampleClip(Clip(from), l.FromTime, l.Weight);
            SampleClip(Clip(l.State!), l.Time, l.Weight * MathUtil.Clamp01(l.FadeTime / l.FadeDuration));
            return;
        }
        SampleClip(Clip(l.State!), l.Time, l.Weight);
    }

    private void SampleClip(AnimationClip? clip, float time, float w)
    {
        if (clip is null || w <= 0) return;
        float t = clip.SampleTime(time);
        var curves = clip.curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var target = BindCurve(curve, clip);
            if (target is null) continue;
            switch (curve.property)
            {
                case CurveProperty.Position:
                    var p = curve.Evaluate(t);
                    target.LocalPosition = w >= 1 ? p : Vector3.Lerp(target.LocalPosition, p, w);
                    break;
                case CurveProperty.Rotation:
                    var q = curve.EvaluateRotation(t);
                    target.LocalRotation = w >= 1 ? q : Quaternion.Slerp(target.LocalRotation, q, w);
                    break;
                case CurveProperty.Scale:
                    var sc = curve.Evaluate(t);
                    target.LocalScale = w >= 1 ? sc : Vector3.Lerp(target.LocalScale, sc, w);
                    break;
            }
        }
    }

    private Transform? BindCurve(TransformCurve curve, AnimationClip clip)
    {
        if (bindings.TryGetValue(curve, out var t) && (t is null || !t.IsDestroyed)) return t;
        t = curve.path.Length == 0 ? Transform : Transform.Find(curve.path);
        bindings[curve] = t;
        if (t is null) WarnOnce("path:" + curve.path, $"animator on '{SceneObject.Name}': clip '{clip.Name}' animates '{curve.path}', which is not under the object");
        return t;
    }

    internal void WarnOnce(string key, string text)
    {
        if (warned.Add(key)) Runtime.Log.Warning(text);
    }
}
