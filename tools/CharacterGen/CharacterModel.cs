/*
 * Builds a whole character in memory as a Glb. Make first adds the skeleton nodes and numbers the
 * joints, then adds the two face images, and then runs one mesh method per part through AddMesh.
 * The mesh methods get their materials, primitives and bone weights from a shared Build object,
 * and form the shapes from tubes, blobs and patches. Lengths are written for a character of height
 * factor 1, and Build scales them. The order in Make matters: the weights need the joint numbers,
 * and the face materials name their images by position.
 */
using System.Numerics;

namespace CharacterGen;

/// <summary>
/// A character as one skinned model: the skeleton "Armature" (Hips and the humanoid bones below it, and Mina's
/// ponytail chain under Head), and one mesh per part on its own node: "Body" (skin, shirt, trousers, boots, with
/// the eyes and mouth drawn on the face), "Hair", "Coat" and Oskar's "Cap". Every part is skinned to the one
/// skeleton, so the limbs bend without seams and hiding a part's node hides all of it.
/// </summary>
internal static class CharacterModel
{
    /// <summary>
    /// A parent must stand before its children, because Make looks up the parent's node while
    /// adding the child. The position in this list is also the joint number that the vertex weights
    /// use.
    /// </summary>
    public static readonly string[] BodyBones =
    [
        "Hips", "Spine", "Chest", "Neck", "Head", "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand",
        "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
    ];

    /// <summary>
    /// Added after BodyBones, so that Head, the parent of the first one, already has a node.
    /// </summary>
    private static readonly string[] TailBones = ["HairTail", "HairTail1", "HairTail2", "HairTail3"];

    /// <summary>
    /// Gives a bone's parent and its offset from that parent, unscaled; an empty parent means the
    /// armature itself. The offsets add up along the chain: Head is at 0.88 + 0.1 + 0.17 + 0.2 +
    /// 0.07 = 1.42. The arms hang straight down at rest. The mesh rings are placed by hand to fit
    /// these joints, so moving a bone means moving its rings too.
    /// </summary>
    public static (string parent, Vector3 at) BoneRest(string bone) => bone switch
    {
        "Hips" => ("", new(0, 0.88f, 0)),
        "Spine" => ("Hips", new(0, 0.1f, 0)),
        "Chest" => ("Spine", new(0, 0.17f, 0)),
        "Neck" => ("Chest", new(0, 0.2f, 0)),
        "Head" => ("Neck", new(0, 0.07f, 0)),
        "LeftUpperArm" => ("Chest", new(-0.19f, 0.15f, 0)),
        "RightUpperArm" => ("Chest", new(0.19f, 0.15f, 0)),
        "LeftLowerArm" => ("LeftUpperArm", new(0, -0.27f, 0)),
        "RightLowerArm" => ("RightUpperArm", new(0, -0.27f, 0)),
        "LeftHand" => ("LeftLowerArm", new(0, -0.24f, 0)),
        "RightHand" => ("RightLowerArm", new(0, -0.24f, 0)),
        "LeftUpperLeg" => ("Hips", new(-0.09f, -0.05f, 0)),
        "RightUpperLeg" => ("Hips", new(0.09f, -0.05f, 0)),
        "LeftLowerLeg" => ("LeftUpperLeg", new(0, -0.4f, 0)),
        "RightLowerLeg" => ("RightUpperLeg", new(0, -0.4f, 0)),
        "LeftFoot" => ("LeftLowerLeg", new(0, -0.4f, 0)),
        "RightFoot" => ("RightLowerLeg", new(0, -0.4f, 0)),
        "HairTail" => ("Head", new(0, 0.2f, -0.13f)),
        "HairTail1" => ("HairTail", new(0, -0.05f, -0.04f)),
        "HairTail2" => ("HairTail1", new(0, -0.1f, -0.01f)),
        "HairTail3" => ("HairTail2", new(0, -0.1f, 0)),
        _ => throw new ArgumentException(bone),
    };

    /// <summary>
    /// What the mesh methods share while one model is built: the character, the output, the joint
    /// numbers by bone name and the scale s.
    /// </summary>
    private sealed class Build(CharacterSpec ch, Glb glb, Dictionary<string, int> joint, float s)
    {
        public readonly CharacterSpec Ch = ch;
        public readonly Glb Glb = glb;
        /// <summary>
        /// Throws for a bone the character does not have, such as the tail bones on anyone but
        /// Mina.
        /// </summary>
        public int J(string bone) => joint[bone];
        public Bw One(string bone) => Bw.One(joint[bone]);
        /// <summary>
        /// The weight wa belongs to a, and b takes the rest.
        /// </summary>
        public Bw Mix(string a, string b, float wa) => Bw.Mix(joint[a], joint[b], wa);
        /// <summary>
        /// Scales a point, and serves just as well for radii and offsets, since it only multiplies.
        /// </summary>
        public Vector3 P(float x, float y, float z) => new Vector3(x, y, z) * s;
        public float S(float v) => v * s;

        private readonly Dictionary<string, int> materials = new();

        /// <summary>
        /// Returns the index of the material, adding it on first use. The name alone is the key: a
        /// second call with the same name gets the first material, whatever colour or image it
        /// passes.
        /// </summary>
        public int Material(string name, Rgb color, int image = -1)
        {
            if (materials.TryGetValue(name, out var m)) return m;
            Glb.Materials.Add(new Glb.GMaterial(name, color, image, true));
            return materials[name] = Glb.Materials.Count - 1;
        }

        /// <summary>
        /// Keeps one primitive per material in a mesh: shapes drawn later with the same material go
        /// into the primitive that is already there.
        /// </summary>
        public MeshBuilder Part(Glb.GMesh mesh, int material)
        {
            var prim = mesh.Primitives.FirstOrDefault(p => p.Material == material);
            if (prim is null) { prim = new Glb.Primitive { Material = material }; mesh.Primitives.Add(prim); }
            return new MeshBuilder(prim);
        }

        public Ring R(float x, float y, float z, float rx, float rz, Bw w) => new(P(x, y, z), S(rx), S(rz), w);
    }

    /// <summary>Builds the model; <paramref name="eyes"/> and <paramref name="mouth"/> are the PNG images of the resting face.</summary>
    public static Glb Make(CharacterSpec ch, byte[] eyes, byte[] mouth)
    {
        // Height is a factor, not a length in metres: at 1 the top of the head is at 1.55 + 0.13 =
        // 1.68.
        float s = ch.Height;
        bool mina = ch.Key == "mina";
        var glb = new Glb();
        var joint = new Dictionary<string, int>();
        var nodeOf = new Dictionary<string, int>();

        // The armature must be node 0: the first root, the skeleton's root and the parent of Hips
        // refer to it by that number.
        glb.Nodes.Add(new Glb.GNode { Name = "Armature" });
        glb.Roots.Add(0);
        var bones = BodyBones.Concat(mina ? TailBones : []).ToList();
        foreach (var b in bones)
        {
            var (parent, at) = BoneRest(b);
            var n = new Glb.GNode { Name = b, Translation = at * s };
            glb.Nodes.Add(n);
            int index = glb.Nodes.Count - 1;
            nodeOf[b] = index;
            // nodeOf holds only the bones added so far, so a bone listed before its parent would
            // throw here.
            glb.Nodes[parent.Length == 0 ? 0 : nodeOf[parent]].Children.Add(index);
        }
        // Joint numbers and node numbers differ: the bones start after the armature, so Hips is
        // joint 0 but node 1. Vertex weights use the joint number, and this array leads from it to
        // the node.
        glb.Joints = bones.Select(b => nodeOf[b]).ToArray();
        for (int i = 0; i < bones.Count; i++) joint[bones[i]] = i;
        glb.Skeleton = 0;

        // The order counts: BodyMesh refers to the eyes as image 0 and the mouth as image 1.
        glb.Images.Add(($"{ch.Key}_eyes", eyes));
        glb.Images.Add(($"{ch.Key}_mouth", mouth));
        var x = new Build(ch, glb, joint, s);

        AddMesh(glb, "Body", m => BodyMesh(x, m));
        AddMesh(glb, "Hair", m => HairMesh(x, m, mina));
        AddMesh(glb, "Coat", m => CoatMesh(x, m, mina));
        if (!mina) AddMesh(glb, "Cap", m => CapMesh(x, m));
        return glb;
    }

    private static void AddMesh(Glb glb, string name, Action<Glb.GMesh> build)
    {
        var mesh = new Glb.GMesh { Name = name };
        build(mesh);
        glb.Meshes.Add(mesh);
        // The mesh node becomes a root beside the armature, not a child of a bone. It follows the
        // skeleton through the skin alone, and can be hidden without touching the bones.
        glb.Nodes.Add(new Glb.GNode { Name = name, Mesh = glb.Meshes.Count - 1, Skin = 0 });
        glb.Roots.Add(glb.Nodes.Count - 1);
    }

    // The head: a rounded box around its centre, the face drawn on its front.
    private static Vector3 HeadCentre(Build x) => x.P(0, 1.55f, 0);
    private static Vector3 HeadRadii(Build x) => x.P(0.112f, 0.13f, 0.108f);
    /// <summary>
    /// Shared by the head, the face patches and the hair, so that they keep the same rounding.
    /// Changing it for one alone would let the face sink into the head or stand off it.
    /// </summary>
    private const float HeadRound = 0.45f;

    private static void BodyMesh(Build x, Glb.GMesh m)
    {
        var ch = x.Ch;
        var skin = x.Part(m, x.Material($"{ch.Key}_skin", ch.Skin));
        var shirt = x.Part(m, x.Material($"{ch.Key}_shirt", ch.Shirt));
        var trousers = x.Part(m, x.Material($"{ch.Key}_trousers", ch.Trousers));
        var boots = x.Part(m, x.Material($"{ch.Key}_boots", ch.Boots));

        // Head and neck
        skin.Blob(HeadCentre(x), HeadRadii(x), HeadRound, x.One("Head"), 18, 14);
        // The ears are centred exactly at the head's half width, 0.112, so half of each is sunk
        // into the head.
        foreach (float side in new[] { -1f, 1f })
            skin.Blob(x.P(0.112f * side, 1.55f, 0), x.P(0.018f, 0.032f, 0.022f), 0.8f, x.One("Head"), 8, 6);
        skin.Blob(x.P(0, 1.535f, 0.105f), x.P(0.018f, 0.022f, 0.02f), 0.9f, x.One("Head"), 8, 6); // nose
        // Both ends stay uncapped because they are hidden: the lower one is below the shirt's top
        // at 1.385, and the upper one is above the head's lowest point at 1.42.
        skin.Tube([
            x.R(0, 1.36f, 0, 0.042f, 0.04f, x.Mix("Chest", "Neck", 0.5f)),
            x.R(0, 1.42f, 0, 0.04f, 0.038f, x.One("Neck")),
            x.R(0, 1.47f, -0.005f, 0.042f, 0.04f, x.Mix("Head", "Neck", 0.6f)),
        ], 10, false, false);

        // Torso: trousers up to the waist, the shirt above, overlapping at the belt
        trousers.Tube([
            x.R(0, 0.76f, 0, 0.1f, 0.08f, x.One("Hips")),
            x.R(0, 0.8f, 0, 0.145f, 0.095f, x.One("Hips")),
            x.R(0, 0.87f, 0, 0.16f, 0.105f, x.One("Hips")),
            x.R(0, 0.94f, 0, 0.15f, 0.1f, x.Mix("Hips", "Spine", 0.6f)),
            x.R(0, 0.99f, 0, 0.143f, 0.095f, x.Mix("Spine", "Hips", 0.6f)),
        ], 16);
        // The shirt starts at 0.96 and the trousers end at 0.99. This overlap of 0.03, with mixed
        // hip and spine weights on both, keeps the waist closed when the body bends.
        shirt.Tube([
            x.R(0, 0.96f, 0, 0.142f, 0.093f, x.Mix("Hips", "Spine", 0.5f)),
            x.R(0, 1.05f, 0, 0.135f, 0.09f, x.One("Spine")),
            x.R(0, 1.14f, 0.005f, 0.145f, 0.096f, x.Mix("Spine", "Chest", 0.5f)),
            x.R(0, 1.23f, 0.01f, 0.158f, 0.102f, x.One("Chest")),
            x.R(0, 1.31f, 0.005f, 0.165f, 0.098f, x.One("Chest")),
            x.R(0, 1.36f, 0, 0.13f, 0.08f, x.One("Chest")),
            x.R(0, 1.385f, 0, 0.06f, 0.05f, x.Mix("Chest", "Neck", 0.7f)),
        ], 16);

        foreach (var (side, lr) in new[] { (-1f, "Left"), (1f, "Right") })
        {
            string ua = lr + "UpperArm", la = lr + "LowerArm", hand = lr + "Hand";
            // The same X as the upper arm bone, so the arm hangs around its joints: shoulder at
            // 1.3, elbow at 1.03, wrist at 0.79. The elbow ring is shared half and half, and the
            // rings above and below it lean 0.8 to their own bone, which spreads the bend.
            float ax = 0.19f * side;
            // The arm from inside the shoulder to the wrist, one tube bending at the elbow
            shirt.Tube([
                x.R(0.16f * side, 1.37f, 0, 0.048f, 0.05f, x.Mix("Chest", ua, 0.5f)),
                x.R(ax, 1.31f, 0, 0.052f, 0.052f, x.Mix(ua, "Chest", 0.85f)),
                x.R(ax, 1.2f, 0, 0.047f, 0.047f, x.One(ua)),
                x.R(ax, 1.08f, 0, 0.043f, 0.043f, x.Mix(ua, la, 0.8f)),
                x.R(ax, 1.03f, 0, 0.041f, 0.041f, x.Mix(ua, la, 0.5f)),
                x.R(ax, 0.98f, 0, 0.04f, 0.04f, x.Mix(la, ua, 0.8f)),
                x.R(ax, 0.88f, 0, 0.036f, 0.036f, x.One(la)),
                x.R(ax, 0.805f, 0, 0.032f, 0.03f, x.Mix(la, hand, 0.6f)),
            ], 12);
            // The bare wrist starts at 0.82, inside the sleeve that ends at 0.805, so no gap shows
            // between them.
            skin.Tube([
                x.R(ax, 0.82f, 0, 0.029f, 0.027f, x.One(la)),
                x.R(ax, 0.79f, 0, 0.03f, 0.026f, x.Mix(hand, la, 0.7f)),
            ], 10, false, false);
            skin.Blob(x.P(ax, 0.74f, 0.004f), x.P(0.031f, 0.056f, 0.024f), 0.7f, x.One(hand), 10, 8);
            skin.Blob(x.P(ax - 0.022f * side, 0.765f, 0.02f), x.P(0.012f, 0.026f, 0.012f), 0.9f, x.One(hand), 6, 5); // thumb

            // The leg from inside the pelvis to the ankle, one tube bending at the knee
            string ul = lr + "UpperLeg", ll = lr + "LowerLeg", foot = lr + "Foot";
            // The leg follows the same scheme: hip joint at 0.83, knee at 0.43, where the weights
            // are half and half, and ankle at 0.03.
            float lx = 0.09f * side;
            trousers.Tube([
                x.R(lx * 0.8f, 0.9f, 0, 0.075f, 0.078f, x.Mix("Hips", ul, 0.5f)),
                x.R(lx, 0.8f, 0, 0.074f, 0.078f, x.Mix(ul, "Hips", 0.85f)),
                x.R(lx, 0.66f, 0, 0.066f, 0.07f, x.One(ul)),
                x.R(lx, 0.5f, 0.003f, 0.057f, 0.06f, x.Mix(ul, ll, 0.8f)),
                x.R(lx, 0.43f, 0.006f, 0.054f, 0.056f, x.Mix(ul, ll, 0.5f)),
                x.R(lx, 0.36f, 0.004f, 0.052f, 0.054f, x.Mix(ll, ul, 0.8f)),
                x.R(lx, 0.26f, -0.004f, 0.048f, 0.052f, x.One(ll)),
                x.R(lx, 0.16f, 0, 0.043f, 0.045f, x.One(ll)),
            ], 12);
            // Boots: a shaft over the ankle and a rounded foot
            boots.Tube([
                x.R(lx, 0.03f, 0, 0.05f, 0.052f, x.One(foot)),
                x.R(lx, 0.12f, 0, 0.052f, 0.055f, x.Mix(foot, ll, 0.8f)),
                x.R(lx, 0.2f, 0, 0.053f, 0.056f, x.Mix(ll, foot, 0.7f)),
            ], 12);
            // The sole rests on the ground, since centre height and radius are both 0.045. The
            // foot reaches from 0.065 behind the ankle to 0.155 in front.
            boots.Blob(x.P(lx, 0.045f, 0.045f), x.P(0.052f, 0.045f, 0.11f), 0.55f, x.One(foot), 12, 8);
        }

        // The face: eyes and mouth drawn on the front of the head
        var eyes = x.Part(m, x.Material($"{ch.Key}_eyes", ch.Skin with { R = 255, G = 255, B = 255 }, 0));
        var mouth = x.Part(m, x.Material($"{ch.Key}_mouth", ch.Skin with { R = 255, G = 255, B = 255 }, 1));
        var c = HeadCentre(x); var r = HeadRadii(x);
        // Heights are relative to the head's centre. Subtracting the radius 0.13 lets them be
        // written from the chin: 0.145 above the chin is 0.015 above the centre. The patch is 0.19
        // wide and 0.095 high, and the mouth has the same 2 to 1 shape at half the size.
        eyes.Patch(c, r, HeadRound, x.S(-0.095f), x.S(0.095f), x.S(0.145f - 0.13f) - x.S(0.0475f), x.S(0.145f - 0.13f) + x.S(0.0475f), x.S(0.002f), x.One("Head"));
        mouth.Patch(c, r, HeadRound, x.S(-0.0475f), x.S(0.0475f), x.S(0.055f - 0.13f) - x.S(0.02375f), x.S(0.055f - 0.13f) + x.S(0.02375f), x.S(0.002f), x.One("Head"), 4, 2);
    }

    private static void HairMesh(Build x, Glb.GMesh m, bool mina)
    {
        var ch = x.Ch;
        var hair = x.Part(m, x.Material($"{ch.Key}_hair", ch.Hair));
        var c = HeadCentre(x) + x.P(0, 0.012f, -0.008f);
        // The hair is the head's shape made slightly larger and moved up and back. It stands 0.024
        // above the crown and 0.022 behind the head, but only 0.006 in front, and its lowest point
        // meets the head's at 1.42.
        var r = HeadRadii(x) + x.P(0.012f, 0.012f, 0.014f);
        // These two heights feed the test below, which returns true for points to leave out. With
        // Oskar at scale 1, (0, 1.6, 0.1) is in front and below 1.64, so it is cut, while (0,
        // 1.66, 0.1) stays as hair.
        float faceTop = x.S(1.55f + (mina ? 0.075f : 0.09f));
        float sideDown = x.S(mina ? 1.47f : 1.53f);
        // The face and the ears stay clear; Mina's hair falls lower at the sides and back.
        // The face stays clear (the hair comes forward at the temples); Oskar's is short above the ears, Mina's
        // falls lower at the sides and back.
        hair.Blob(c, r, HeadRound, x.One("Head"), 18, 14, p =>
            (p.Z > x.S(0.03f) && p.Y < faceTop && (MathF.Abs(p.X) < x.S(0.085f) || p.Y < x.S(mina ? 1.5f : 1.56f) || p.Z > x.S(0.08f)))
            || p.Y < sideDown || (!mina && p.Z > x.S(-0.04f) && p.Y < x.S(1.575f) && MathF.Abs(p.X) > x.S(0.09f)));
        // The rest needs the tail bones, which only Mina's skeleton has; for Oskar the joint
        // lookups would throw.
        if (!mina) return;
        // The ponytail hangs on its own chain of bones, which a spring swings
        var tie = x.Part(m, x.Material($"{ch.Key}_tie", ch.CoatTrim));
        // Adds up the offsets from the bone to Hips, whose empty parent ends the loop, and scales
        // the sum. HairTail comes out at (0, 1.62, -0.13) before scaling.
        Vector3 At(string bone)
        {
            var p = Vector3.Zero;
            for (var b = bone; b.Length > 0; b = BoneRest(b).parent) p += BoneRest(b).at;
            return p * x.Ch.Height;
        }
        // Taking the positions from the bones keeps the hair on its chain when BoneRest changes.
        // The rings carry positions that are already scaled, so they are made directly and not
        // through x.R, which would scale them twice.
        var t0 = At("HairTail"); var t1 = At("HairTail1"); var t2 = At("HairTail2"); var t3 = At("HairTail3");
        hair.Tube([
            new Ring(t0 + x.P(0, 0.01f, 0.02f), x.S(0.03f), x.S(0.03f), x.Mix("HairTail", "Head", 0.5f)),
            new Ring(Vector3.Lerp(t0, t1, 0.6f), x.S(0.038f), x.S(0.036f), x.One("HairTail")),
            new Ring(t1, x.S(0.042f), x.S(0.038f), x.Mix("HairTail1", "HairTail", 0.7f)),
            new Ring(Vector3.Lerp(t1, t2, 0.5f), x.S(0.038f), x.S(0.034f), x.One("HairTail1")),
            new Ring(t2, x.S(0.032f), x.S(0.029f), x.Mix("HairTail2", "HairTail1", 0.6f)),
            new Ring(Vector3.Lerp(t2, t3, 0.5f), x.S(0.024f), x.S(0.022f), x.One("HairTail2")),
            new Ring(t3 + x.P(0, 0.01f, 0), x.S(0.01f), x.S(0.01f), x.Mix("HairTail2", "HairTail3", 0.5f)),
        ], 10);
        // Sits between the first two rings of the tail and is a little wider than the hair there,
        // so it shows around it.
        tie.Tube([
            new Ring(Vector3.Lerp(t0, t1, 0.25f) + x.P(0, 0.01f, 0), x.S(0.036f), x.S(0.034f), x.One("HairTail")),
            new Ring(Vector3.Lerp(t0, t1, 0.5f), x.S(0.038f), x.S(0.036f), x.One("HairTail")),
        ], 10);
        // A fringe across the brow
        hair.Blob(x.P(0, 1.64f, 0.085f), x.P(0.1f, 0.028f, 0.035f), 0.6f, x.One("Head"), 12, 6);
    }

    private static void CoatMesh(Build x, Glb.GMesh m, bool mina)
    {
        var ch = x.Ch;
        var coat = x.Part(m, x.Material($"{ch.Key}_coat", ch.Coat));
        var trim = x.Part(m, x.Material($"{ch.Key}_trim", ch.CoatTrim));
        var shirt = x.Part(m, x.Material($"{ch.Key}_collar", ch.Shirt));
        // Below the waist the coat's left half follows the left thigh, its right half the right one.
        Bw Skirt(float a, float hipShare)
        {
            // The angle a runs around the ring, and its cosine tells how far to the side a point
            // lies.
            float side = MathF.Cos(a); // +1 right (+X), -1 left
            string leg = side >= 0 ? "RightUpperLeg" : "LeftUpperLeg";
            // The leg's share fades to 0 at the middle of the front and back, so the halves meet
            // there on Hips alone and do not tear apart. From |side| = 0.625 outwards it is full:
            // with hipShare 0.3 the leg gets 0.7 and Hips 0.3.
            float legShare = (1 - hipShare) * MathF.Min(1, MathF.Abs(side) * 1.6f);
            return Bw.Mix(x.J("Hips"), x.J(leg), 1 - legShare);
        }
        float hem = mina ? 0.52f : 0.7f;
        var rings = new List<Ring>
        {
            x.R(0, 1.4f, -0.01f, 0.075f, 0.065f, x.Mix("Chest", "Neck", 0.8f)),
            x.R(0, 1.37f, 0, 0.145f, 0.092f, x.One("Chest")),
            x.R(0, 1.32f, 0.005f, 0.178f, 0.11f, x.One("Chest")),
            x.R(0, 1.23f, 0.01f, 0.172f, 0.114f, x.One("Chest")),
            x.R(0, 1.13f, 0.005f, 0.16f, 0.108f, x.Mix("Chest", "Spine", 0.5f)),
            x.R(0, 1.03f, 0, 0.152f, 0.104f, x.One("Spine")),
            x.R(0, 0.95f, 0, 0.162f, 0.11f, x.Mix("Hips", "Spine", 0.6f)),
            x.R(0, 0.86f, 0, 0.178f, 0.12f, x.One("Hips")),
        };
        // The 0.001 allows for rounding in the repeated subtraction, so that a ring at the hem
        // itself is not lost. Mina gets rings at 0.76, 0.68, 0.6 and 0.52; Oskar gets the one at
        // 0.76.
        for (float y = 0.76f; y > hem - 0.001f; y -= 0.08f)
        {
            float t = (0.86f - y) / (0.86f - hem);
            // The hips' share falls to 0 before the hem, at t of about 0.71. For Mina it is about
            // 0.59 at y = 0.76 and 0.26 at 0.68, then 0, so the lower skirt swings fully with the
            // thighs at its sides.
            float hip = MathF.Max(0, 1 - t * 1.4f);
            // This ring takes a function of the angle instead of one weight. Since hip is declared
            // inside the loop, each ring's function keeps its own value.
            rings.Add(new Ring(x.P(0, y, -0.005f * t), x.S(0.18f + 0.03f * t), x.S(0.122f + 0.02f * t), a => Skirt(a, hip)));
        }
        coat.Tube(rings, 18, capStart: true, capEnd: false);
        // Belt and buttons
        trim.Tube([x.R(0, 0.985f, 0, 0.158f, 0.108f, x.One("Spine")), x.R(0, 1.015f, 0, 0.157f, 0.107f, x.One("Spine"))], 18, false, false);
        // The buttons go down in steps of 0.08, and each moves back by 0.003 to follow the coat's
        // front as it narrows to the waist.
        for (int i = 0; i < 3; i++)
            trim.Blob(x.P(0.03f, 1.27f - i * 0.08f, 0.118f - i * 0.003f), x.P(0.011f, 0.011f, 0.006f), 0.8f, x.One(i == 0 ? "Chest" : "Spine"), 6, 4);
        // The shirt's V at the collar
        shirt.Blob(x.P(0, 1.345f, 0.088f), x.P(0.045f, 0.035f, 0.012f), 0.7f, x.One("Chest"), 8, 5);

        foreach (var (side, lr) in new[] { (-1f, "Left"), (1f, "Right") })
        {
            string ua = lr + "UpperArm", la = lr + "LowerArm";
            float ax = 0.19f * side;
            // From 1.2 down to 0.88 the rings have the heights and weights of the shirt sleeve and
            // are 0.01 to 0.012 wider. Both sleeves therefore bend alike and the shirt stays
            // inside; change them together.
            coat.Tube([
                x.R(0.15f * side, 1.385f, 0, 0.055f, 0.058f, x.Mix("Chest", ua, 0.55f)),
                x.R(ax, 1.32f, 0, 0.061f, 0.062f, x.Mix(ua, "Chest", 0.85f)),
                x.R(ax, 1.2f, 0, 0.057f, 0.057f, x.One(ua)),
                x.R(ax, 1.08f, 0, 0.053f, 0.053f, x.Mix(ua, la, 0.8f)),
                x.R(ax, 1.03f, 0, 0.052f, 0.052f, x.Mix(ua, la, 0.5f)),
                x.R(ax, 0.98f, 0, 0.051f, 0.051f, x.Mix(la, ua, 0.8f)),
                x.R(ax, 0.88f, 0, 0.048f, 0.048f, x.One(la)),
            ], 12, capStart: true, capEnd: false);
            // A rounded shoulder over the joint, half on the chest and half on the arm, closes the armpit when the arm rises.
            coat.Blob(x.P(0.165f * side, 1.34f, 0), x.P(0.068f, 0.07f, 0.07f), 0.8f, x.Mix("Chest", ua, 0.5f), 12, 8);
            // The cuff starts above the sleeve's open end at 0.88 and is capped at the bottom,
            // which closes the sleeve around the wrist.
            trim.Tube([x.R(ax, 0.895f, 0, 0.05f, 0.05f, x.One(la)), x.R(ax, 0.855f, 0, 0.05f, 0.05f, x.One(la))], 12, capStart: false, capEnd: true);
        }
    }

    private static void CapMesh(Build x, Glb.GMesh m)
    {
        var ch = x.Ch;
        // The cap has no colours of its own: crown and band reuse the coat's and its trim's, and
        // only the visor's is fixed. Each shape is weighted to Head alone, so the cap moves with
        // it as a rigid piece.
        var crown = x.Part(m, x.Material($"{ch.Key}_cap", ch.Coat));
        var band = x.Part(m, x.Material($"{ch.Key}_cap_band", ch.CoatTrim));
        var visor = x.Part(m, x.Material($"{ch.Key}_visor", Rgb.Hex("1c1c22")));
        // The crown sits down over the top of the head, its band snug above the brow, and bulges out above it.
        crown.Tube([
            x.R(0, 1.632f, 0, 0.12f, 0.117f, x.One("Head")),
            x.R(0, 1.7f, 0.004f, 0.134f, 0.132f, x.One("Head")),
            x.R(0, 1.74f, 0.008f, 0.13f, 0.128f, x.One("Head")),
        ], 18);
        band.Tube([x.R(0, 1.628f, 0, 0.123f, 0.12f, x.One("Head")), x.R(0, 1.658f, 0, 0.123f, 0.12f, x.One("Head"))], 18, false, false);
        // A flat blob, 0.014 thick, reaching from z = 0.08 to 0.18: its back part lies inside the
        // crown, whose front is at 0.117, and the rest stands out over the brow.
        visor.Blob(x.P(0, 1.632f, 0.13f), x.P(0.092f, 0.007f, 0.05f), 0.6f, x.One("Head"), 12, 4);
    }
}
