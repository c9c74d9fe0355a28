using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Secondary motion for a chain of bones hanging from <see cref="rootBone"/> (hair, a coat tail). The chain runs
/// from the root through the first active child of each bone; other children (the shapes drawn on a bone) ride
/// along. Every bone below the root is a particle that lags behind, swings back toward its rest place and is
/// pulled by gravity, and each bone of the chain turns to point at the next one's particle. It runs after
/// animation, each frame. The chain is built at the bones' current placement (the rest pose) and rebuilt when the
/// root changes or <see cref="RebuildChain"/> is called. Bones of the chain should not also be driven by clips.
/// </summary>
public sealed class SpringBone : Behaviour
{
    private sealed class Particle
    {
        public required Transform Bone;
        public int Parent = -1;
        public Vector3 RestLocalPosition;
        public Quaternion RestLocalRotation;
        public float Length;
        public Vector3 Position, Previous;
    }

    private readonly List<Particle> particles = new();
    private Transform? builtRoot;
    private bool built;

    /// <summary>The bone the chain hangs from; it follows its parent and is not simulated itself.</summary>
    public Transform? rootBone;

    /// <summary>How strongly a particle returns to its rest place each frame, 0 to 1.</summary>
    public float stiffness = 0.08f;

    /// <summary>How much of its speed a particle loses each frame, 0 to 1.</summary>
    public float drag = 0.2f;

    /// <summary>The pull on every particle, in units per second squared.</summary>
    public Vector3 gravity = new(0, -2f, 0);

    /// <summary>The number of simulated bones (the root not counted).</summary>
    public int ParticleCount => Math.Max(0, particles.Count - 1);

    /// <summary>Builds the chain again from <see cref="rootBone"/> and its current placement.</summary>
    public void RebuildChain()
    {
        built = true;
        builtRoot = rootBone;
        particles.Clear();
        if (rootBone.Gone()) return;
        Add(rootBone, -1);
    }

    private void Add(Transform bone, int parent)
    {
        int index = particles.Count;
        var p = new Particle
        {
            Bone = bone,
            Parent = parent,
            RestLocalPosition = bone.LocalPosition,
            RestLocalRotation = bone.LocalRotation,
            Length = parent < 0 ? 0 : Vector3.Distance(bone.Position, particles[parent].Bone.Position),
            Position = bone.Position,
        };
        p.Previous = p.Position;
        particles.Add(p);
        foreach (var c in bone.Children)
            if (c.SceneObject.ActiveSelf) { Add(c, index); return; }
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (!built || builtRoot != rootBone) RebuildChain();
        Step(Time.DeltaTime);
    }

    /// <summary>Advances the chain by <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (particles.Count == 0 || particles[0].Bone.Gone()) return;
        foreach (var p in particles)
        {
            if (p.Bone.Gone()) return;
            p.Bone.LocalRotation = p.RestLocalRotation;
            if (p.Parent >= 0) p.Bone.LocalPosition = p.RestLocalPosition;
        }
        particles[0].Position = particles[0].Bone.Position;
        float dt2 = deltaTime * deltaTime;
        for (int i = 1; i < particles.Count; i++)
        {
            var p = particles[i];
            var parent = particles[p.Parent];
            // Where the bone sits in the current pose of its (already solved) parent.
            var rest = parent.Bone.TransformPoint(p.RestLocalPosition);
            var velocity = (p.Position - p.Previous) * (1f - MathUtil.Clamp01(drag));
            p.Previous = p.Position;
            p.Position += velocity + gravity * dt2 + (rest - p.Position) * MathUtil.Clamp01(stiffness);
            var fromParent = p.Position - parent.Position;
            p.Position = fromParent.LengthSquared() < 1e-12f ? rest : parent.Position + Vector3.Normalize(fromParent) * p.Length;
            // A particle that lost its numbers (a bone above it was placed at no number for a frame) would stay lost
            // for the rest of the run: it starts again at rest, still.
            if (!RigMath.IsFinite(p.Position) || !RigMath.IsFinite(p.Previous))
            {
                p.Position = p.Previous = RigMath.IsFinite(rest) ? rest : p.Bone.Position;
                if (!RigMath.IsFinite(p.Position)) continue;
            }
            RigMath.RotateWorld(parent.Bone, RigMath.FromTo(p.Bone.Position - parent.Position, p.Position - parent.Position));
        }
    }
}
