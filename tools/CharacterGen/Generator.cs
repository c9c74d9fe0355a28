using System.Numerics;
using System.Text;

namespace CharacterGen;

/// <summary>Builds the characters' files: textures and face assets, clips, and the prefab objects.</summary>
internal sealed class Generator
{
    private readonly string content;
    public int Files;

    public Generator(string content) => this.content = content;

    private void Text(string rel, string text)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        Files++;
    }

    private void Image(string rel, Canvas c)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Png.Write(path, c.W, c.H, c.Px);
        File.WriteAllText(path + ".yaml", "pointFilter: true\n");
        Files += 2;
    }

    // ----- faces -----

    public void Faces(CharacterSpec ch)
    {
        string tex = $"characters/textures/{ch.Key}", faces = $"characters/faces/{ch.Key}";
        foreach (var ex in ch.Expressions)
        {
            var eyes = new List<string>();
            var mouth = new List<string>();
            for (int f = 0; f < 3; f++)
            {
                Image($"{tex}/eyes_{ex}_{f}.png", CharacterGen.Faces.Eyes(ex, f, ch.Look));
                Image($"{tex}/mouth_{ex}_{f}.png", CharacterGen.Faces.Mouth(ex, f, ch.Look));
                eyes.Add($"{tex}/eyes_{ex}_{f}.png");
                mouth.Add($"{tex}/mouth_{ex}_{f}.png");
            }
            Text($"{faces}/eyes_{ex}.yaml", FaceAsset($"{ch.Name}'s eyes, {ex}: open, half, shut", eyes));
            Text($"{faces}/mouth_{ex}.yaml", FaceAsset($"{ch.Name}'s mouth, {ex}: shut, half open, open", mouth));
            Text($"{faces}/{ex}.yaml",
                $"type: FaceControlAsset\ndescription: \"{ch.Name} {ex}\"\nfaceTag: {ex}\nfaceSO: {faces}/eyes_{ex}.yaml\nmouthSO: {faces}/mouth_{ex}.yaml\n");
        }
        Text($"characters/materials/{ch.Key}_eyes.yaml", $"type: Material\nmainTexture: {tex}/eyes_nomal_0.png\n");
        Text($"characters/materials/{ch.Key}_mouth.yaml", $"type: Material\nmainTexture: {tex}/mouth_nomal_0.png\n");
    }

    private static string FaceAsset(string description, List<string> textures)
    {
        var sb = new StringBuilder($"type: FaceAsset\ndescription: \"{description}\"\ntextures:\n");
        foreach (var t in textures) sb.Append("  - ").Append(t).Append('\n');
        return sb.ToString();
    }

    // ----- clips -----

    private const string Spine = "Body/Hips/Spine", Chest = Spine + "/Chest", Head = Chest + "/Neck/Head";
    private const string LArm = Chest + "/LeftUpperArm", RArm = Chest + "/RightUpperArm";

    public void Clips()
    {
        var idle = new Clip("Idle", 4, true)
            .Rot(Spine, (0, V(0, 0, 0)), (2, V(1.5f, 0, 1)), (4, V(0, 0, 0)))
            .Rot(Chest, (0, V(0, 0, 0)), (2, V(-2.5f, 0, 0)), (4, V(0, 0, 0)))
            .Rot(Head, (0, V(0, 0, 0)), (1.5f, V(2, 4, 0)), (3, V(0, -3, 1)), (4, V(0, 0, 0)))
            .Rot(LArm, (0, V(0, 0, -4)), (2, V(2, 0, -6)), (4, V(0, 0, -4)))
            .Rot(RArm, (0, V(0, 0, 4)), (2, V(2, 0, 6)), (4, V(0, 0, 4)))
            .Rot(LArm + "/LeftLowerArm", (0, V(-8, 0, 0)), (2, V(-10, 0, 0)), (4, V(-8, 0, 0)))
            .Rot(RArm + "/RightLowerArm", (0, V(-8, 0, 0)), (2, V(-10, 0, 0)), (4, V(-8, 0, 0)));
        var wave = new Clip("Wave", 2, false)
            .Rot(RArm, (0, V(0, 0, 4)), (0.4f, V(0, 0, 150)), (1.6f, V(0, 0, 150)), (2, V(0, 0, 4)))
            .Rot(RArm + "/RightLowerArm", (0, V(-8, 0, 0)), (0.4f, V(0, 0, 25)), (0.65f, V(0, 0, -20)), (0.9f, V(0, 0, 25)), (1.15f, V(0, 0, -20)), (1.4f, V(0, 0, 25)), (1.6f, V(0, 0, 0)), (2, V(-8, 0, 0)))
            .Rot(LArm, (0, V(0, 0, -4)), (2, V(0, 0, -4)))
            .Rot(Head, (0, V(0, 0, 0)), (0.5f, V(0, 0, -6)), (1.5f, V(0, 0, -6)), (2, V(0, 0, 0)));
        // The clip a placement's emote replaces by name: the idle breathing until a point gives its own.
        var emote = new Clip("Emote", 4, true)
            .Rot(Spine, (0, V(0, 0, 0)), (2, V(1.5f, 0, 1)), (4, V(0, 0, 0)))
            .Rot(Chest, (0, V(0, 0, 0)), (2, V(-2.5f, 0, 0)), (4, V(0, 0, 0)));
        Text("characters/clips/Idle.yaml", idle.Yaml());
        Text("characters/clips/Wave.yaml", wave.Yaml());
        Text("characters/clips/Emote.yaml", emote.Yaml());
        Text("characters/clips/Character.yaml", """
            type: AnimatorController
            layers:
              - name: Base Layer
                states:
                  - name: Idle
                    clip: characters/clips/Idle.yaml
                    transitions:
                      - {trigger: Emote, destination: Emote}
                      - {trigger: EmoteOn, destination: Pose}
                  - name: Emote
                    clip: characters/clips/Wave.yaml
                    transitions:
                      - {hasExitTime: true, exitTime: 1, destination: Idle}
                  # Where a character placed at a point with an emote stands: its clip "Emote" is replaced by the point's.
                  - name: Pose
                    clip: characters/clips/Emote.yaml
                    transitions:
                      - {trigger: EmoteOff, destination: Idle}

            """);
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private sealed class Clip(string name, float length, bool loop)
    {
        private readonly StringBuilder curves = new();

        public Clip Rot(string path, params (float t, Vector3 v)[] keys)
        {
            curves.Append($"  - path: {path}\n    property: Rotation\n    keys:\n");
            foreach (var (t, v) in keys) curves.Append($"      - {{time: {Node.F(t)}, value: {Node.V(v)}}}\n");
            return this;
        }

        public string Yaml() => $"type: AnimationClip\n# {name}\nloop: {(loop ? "true" : "false")}\nlength: {Node.F(length)}\ncurves:\n{curves}";
    }

    // ----- characters -----

    private static readonly string[] BodyBones =
    [
        "Hips", "Spine", "Chest", "Neck", "Head", "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand",
        "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
    ];

    private static (string parent, Vector3 at) BoneRest(string bone) => bone switch
    {
        "Hips" => ("", V(0, 0.88f, 0)),
        "Spine" => ("Hips", V(0, 0.1f, 0)),
        "Chest" => ("Spine", V(0, 0.17f, 0)),
        "Neck" => ("Chest", V(0, 0.2f, 0)),
        "Head" => ("Neck", V(0, 0.07f, 0)),
        "LeftUpperArm" => ("Chest", V(-0.19f, 0.15f, 0)),
        "RightUpperArm" => ("Chest", V(0.19f, 0.15f, 0)),
        "LeftLowerArm" => ("LeftUpperArm", V(0, -0.27f, 0)),
        "RightLowerArm" => ("RightUpperArm", V(0, -0.27f, 0)),
        "LeftHand" => ("LeftLowerArm", V(0, -0.24f, 0)),
        "RightHand" => ("RightLowerArm", V(0, -0.24f, 0)),
        "LeftUpperLeg" => ("Hips", V(-0.09f, -0.05f, 0)),
        "RightUpperLeg" => ("Hips", V(0.09f, -0.05f, 0)),
        "LeftLowerLeg" => ("LeftUpperLeg", V(0, -0.4f, 0)),
        "RightLowerLeg" => ("RightUpperLeg", V(0, -0.4f, 0)),
        "LeftFoot" => ("LeftLowerLeg", V(0, -0.4f, 0)),
        "RightFoot" => ("RightLowerLeg", V(0, -0.4f, 0)),
        _ => throw new ArgumentException(bone),
    };

    /// <summary>A copy of the skeleton (the bones named and their parents) under a part's root, scaled by <paramref name="s"/>.</summary>
    private static Dictionary<string, Node> Skeleton(Node part, float s, params string[] bones)
    {
        var want = new HashSet<string>();
        foreach (var b in bones) for (var x = b; x.Length > 0; x = BoneRest(x).parent) want.Add(x);
        var nodes = new Dictionary<string, Node>();
        foreach (var b in BodyBones)
        {
            if (!want.Contains(b)) continue;
            var (parent, at) = BoneRest(b);
            var n = new Node(b, at * s);
            (parent.Length == 0 ? part : nodes[parent]).Add(n);
            nodes[b] = n;
        }
        return nodes;
    }

    private static IEnumerable<(string bone, float side)> Sides(string limb) => [("Left" + limb, -1f), ("Right" + limb, 1f)];

    public Node Character(CharacterSpec ch)
    {
        float s = ch.Height;
        bool mina = ch.Key == "mina";
        // Mina stands left of the hearth, clear of the fire, the clock and the table in the door view, turned toward the
        // room so that her look-at turns her head to the player; Oskar waits by the door, hidden.
        var root = new Node(ch.Name, mina ? V(0.45f, 0, 2.1f) : V(-1.6f, 0, -1.2f)) { Rotation = mina ? V(0, 228, 0) : V(0, 20, 0), Active = mina };
        var model = root.Add(new Node("Model"));

        // Body
        var body = model.Add(new Node("Body"));
        var b = Skeleton(body, s, BodyBones);
        Vector3 S(float x, float y, float z) => new Vector3(x, y, z) * s;
        b["Hips"].Shape("g_pelvis", "Box", S(0, 0, 0), S(0.3f, 0.16f, 0.19f), ch.Trousers);
        b["Spine"].Shape("g_waist", "Box", S(0, 0.085f, 0), S(0.27f, 0.17f, 0.17f), ch.Shirt);
        b["Chest"].Shape("g_chest", "Box", S(0, 0.1f, 0), S(0.31f, 0.22f, 0.19f), ch.Shirt);
        b["Neck"].Shape("g_neck", "Cylinder", S(0, 0.04f, 0), S(0.085f, 0.08f, 0.085f), ch.Skin);
        var head = b["Head"];
        head.Shape("g_head", "Box", S(0, 0.13f, 0), S(0.23f, 0.26f, 0.22f), ch.Skin);
        foreach (var (_, side) in Sides("Ear")) head.Shape(side < 0 ? "g_ear_l" : "g_ear_r", "Box", S(0.12f * side, 0.13f, 0), S(0.025f, 0.06f, 0.04f), ch.Skin);
        head.Add(FacePlane("Eyes", S(0, 0.145f, 0.1105f), S(0.19f, 1, 0.095f), $"characters/materials/{ch.Key}_eyes.yaml"));
        head.Add(FacePlane("Mouth", S(0, 0.055f, 0.1105f), S(0.095f, 1, 0.0475f), $"characters/materials/{ch.Key}_mouth.yaml"));
        foreach (var (bone, side) in Sides("UpperArm")) b[bone].Shape("g_arm", "Box", S(0, -0.135f, 0), S(0.085f, 0.27f, 0.085f), ch.Shirt);
        foreach (var (bone, side) in Sides("LowerArm")) b[bone].Shape("g_forearm", "Box", S(0, -0.12f, 0), S(0.075f, 0.24f, 0.075f), ch.Shirt);
        foreach (var (bone, side) in Sides("Hand")) b[bone].Shape("g_hand", "Box", S(0, -0.045f, 0.005f), S(0.065f, 0.09f, 0.045f), ch.Skin);
        foreach (var (bone, side) in Sides("UpperLeg")) b[bone].Shape("g_thigh", "Box", S(0, -0.2f, 0), S(0.12f, 0.4f, 0.13f), ch.Trousers);
        foreach (var (bone, side) in Sides("LowerLeg")) b[bone].Shape("g_shin", "Box", S(0, -0.2f, 0), S(0.1f, 0.4f, 0.11f), ch.Trousers);
        foreach (var (bone, side) in Sides("Foot"))
        {
            b[bone].Shape("g_boot", "Box", S(0, 0.005f, 0.035f), S(0.1f, 0.07f, 0.2f), ch.Boots);
            b[bone].Shape("g_shaft", "Box", S(0, 0.08f, 0), S(0.11f, 0.12f, 0.12f), ch.Boots);
        }

        // Coat: its own copy of the torso and arm bones, bound onto the body's at start
        var coat = model.Add(new Node("Coat"));
        var c = Skeleton(coat, s, "Neck", "LeftLowerArm", "RightLowerArm", "LeftUpperLeg", "RightUpperLeg");
        c["Hips"].Shape("g_coat_hem", "Box", S(0, -0.03f, 0), S(0.34f, 0.2f, 0.23f), ch.Coat);
        c["Spine"].Shape("g_coat_waist", "Box", S(0, 0.085f, 0), S(0.3f, 0.18f, 0.21f), ch.Coat);
        c["Spine"].Shape("g_belt", "Box", S(0, 0.02f, 0), S(0.305f, 0.03f, 0.215f), ch.CoatTrim);
        c["Chest"].Shape("g_coat_chest", "Box", S(0, 0.1f, 0), S(0.34f, 0.24f, 0.22f), ch.Coat);
        c["Chest"].Shape("g_shirt_v", "Box", S(0, 0.17f, 0.106f), S(0.1f, 0.08f, 0.012f), ch.Shirt);
        for (int i = 0; i < 3; i++) c["Chest"].Shape($"g_button{i}", "Box", S(0.035f, 0.13f - i * 0.06f, 0.112f), S(0.018f, 0.018f, 0.01f), ch.CoatTrim);
        c["Neck"].Shape("g_collar", "Box", S(0, 0.01f, -0.01f), S(0.18f, 0.06f, 0.16f), ch.Coat);
        foreach (var (bone, side) in Sides("UpperArm")) c[bone].Shape("g_sleeve", "Box", S(0, -0.135f, 0), S(0.1f, 0.28f, 0.1f), ch.Coat);
        foreach (var (bone, side) in Sides("LowerArm"))
        {
            c[bone].Shape("g_sleeve", "Box", S(0, -0.1f, 0), S(0.09f, 0.2f, 0.09f), ch.Coat);
            c[bone].Shape("g_cuff", "Box", S(0, -0.19f, 0), S(0.095f, 0.03f, 0.095f), ch.CoatTrim);
        }
        float tail = mina ? 0.32f : 0.16f;
        foreach (var (bone, side) in Sides("UpperLeg")) c[bone].Shape("g_coat_tail", "Box", S(0.01f * side, -tail / 2 + 0.02f, -0.01f), S(0.17f, tail, 0.17f), ch.Coat);

        // Hair: a copy of the head's chain; Mina's ponytail swings on a spring chain
        var hair = model.Add(new Node("Hair"));
        var h = Skeleton(hair, s, "Head")["Head"];
        h.Shape("g_hair_top", "Box", S(0, 0.25f, -0.01f), S(0.25f, 0.07f, 0.245f), ch.Hair);
        h.Shape("g_hair_back", "Box", S(0, 0.14f, -0.1f), S(0.25f, mina ? 0.24f : 0.18f, 0.05f), ch.Hair);
        foreach (var (_, side) in Sides("Side")) h.Shape(side < 0 ? "g_hair_l" : "g_hair_r", "Box", S(0.122f * side, mina ? 0.15f : 0.19f, -0.02f), S(0.025f, mina ? 0.2f : 0.1f, 0.19f), ch.Hair);
        if (mina)
        {
            h.Shape("g_fringe", "Box", S(0, 0.222f, 0.105f), S(0.24f, 0.045f, 0.035f), ch.Hair);
            var t0 = h.Add(new Node("HairTail", S(0, 0.2f, -0.13f)));
            var t1 = t0.Add(new Node("HairTail1", S(0, -0.05f, -0.04f)));
            var t2 = t1.Add(new Node("HairTail2", S(0, -0.1f, -0.01f)));
            var t3 = t2.Add(new Node("HairTail3", S(0, -0.1f, 0)));
            t0.Shape("g_tie", "Box", S(0, -0.01f, 0), S(0.05f, 0.03f, 0.05f), ch.CoatTrim);
            t1.Shape("g_tail", "Box", S(0, -0.05f, 0), S(0.07f, 0.11f, 0.06f), ch.Hair);
            t2.Shape("g_tail", "Box", S(0, -0.05f, 0), S(0.06f, 0.1f, 0.05f), ch.Hair);
            // The last bone has no child, so the tip is drawn on the one before it.
            t2.Shape("g_tip", "Box", S(0, -0.115f, 0), S(0.045f, 0.05f, 0.04f), ch.Hair);
        }
        else
        {
            // Oskar's postman's cap, an accessory bound onto the head
            var cap = model.Add(new Node("Cap"));
            var ch2 = Skeleton(cap, s, "Head")["Head"];
            ch2.Shape("g_cap_crown", "Box", S(0, 0.285f, 0), S(0.26f, 0.08f, 0.25f), ch.Coat);
            ch2.Shape("g_cap_band", "Box", S(0, 0.25f, 0), S(0.262f, 0.025f, 0.252f), ch.CoatTrim);
            ch2.Shape("g_cap_visor", "Box", S(0, 0.245f, 0.15f), S(0.2f, 0.018f, 0.08f), Rgb.Hex("1c1c22"));
        }

        // Behaviours of the animated model
        model.Components.Add("type: HumanoidRig");
        model.Components.Add("type: Animator\ncontroller: characters/clips/Character.yaml");
        model.Components.Add($"type: IKControl\nikActive: true\nlookAtFlag: {(mina ? "true" : "false")}\nlookCamera: true\nlookAtClampWeight: 0.5");
        var controls = string.Join("", ch.Expressions.Select(e => $"\n  - characters/faces/{ch.Key}/{e}.yaml"));
        model.Components.Add($"type: FaceScript\ncharacterName: {ch.Name}\nfaceControlAssets:{controls}\nnowFaceControlSO: characters/faces/{ch.Key}/nomal.yaml\n" +
            $"materialFace: characters/materials/{ch.Key}_eyes.yaml\nmaterialMouth: characters/materials/{ch.Key}_mouth.yaml");
        model.Components.Add("type: ClothAttacherScript\nbodyObject: {object: ./Body}\nhairObject: {object: ./Hair}\nclothTopObject: {object: ./Coat}" +
            (mina ? "" : "\naccessaryObjects:\n  - {object: ./Cap}"));
        if (mina)
        {
            model.Components.Add("type: SpringBone\nstiffness: 0.06\ndrag: 0.15\ngravity: [0, -3, 0]");
            model.Components.Add("type: SpringBoneAttacherScript\ntargetBoneRootObject: {object: ./Hair}\nspringBoneObjects:\n  - boneName: HairTail\n    springBone: {object: ., type: SpringBone}");
        }
        root.Components.Add("type: CharacterScript" + (mina ? "" : "\ntypeObjects:\n  - typeTag: withBag\n    objects:\n      - {object: ./MailBag}\n      - {object: ./BagStrap}\n    active: true"));
        // What the pointer finds: a body-sized capsule and the name shown beside the pointer.
        root.Components.Add("type: CapsuleCollider\ncenter: [0, 0.85, 0]\nradius: 0.2\nheight: 1.7");
        root.Components.Add($"type: InspectStubScript\nobjectName: {ch.Name}\nobjectNameSO: variables/name_{ch.Key}.yaml");

        if (!mina)
        {
            // The mail bag hangs at the right hip, its strap across the chest; both bound by bone name at start
            var bag = root.Add(new Node("MailBag"));
            var leather = Rgb.Hex("6b4226");
            bag.Shape("g_bag", "Box", V(0, 0, 0), S(0.08f, 0.24f, 0.3f), leather);
            bag.Shape("g_flap", "Box", S(0.005f, 0.08f, 0), S(0.09f, 0.1f, 0.31f), Rgb.Hex("5a361e"));
            bag.Shape("g_buckle", "Box", S(0.05f, 0.05f, 0), S(0.01f, 0.03f, 0.04f), ch.CoatTrim);
            var strap = root.Add(new Node("BagStrap") { Rotation = V(0, 0, 38) });
            strap.Shape("g_strap_front", "Box", V(0, 0, 0), S(0.035f, 0.55f, 0.01f), leather).Position = S(0, 0, 0.118f);
            strap.Shape("g_strap_back", "Box", V(0, 0, 0), S(0.035f, 0.55f, 0.01f), leather).Position = S(0, 0, -0.118f);
            root.Components.Add("type: ObjectBoneAttacherScript\ntargetObject: {object: ./Model/Body}\nobjectBoneAttaches:\n" +
                $"  - boneName: Hips\n    attachObject: {{object: ./MailBag}}\n    adjustmentLocalPosition: {Node.V(S(0.22f, -0.08f, 0.02f))}\n" +
                $"  - boneName: Chest\n    attachObject: {{object: ./BagStrap}}\n    adjustmentLocalPosition: {Node.V(S(0, 0.1f, 0))}");
        }
        return root;
    }

    private const string FaceQuad = "characters/meshes/face_quad.yaml";

    private static Node FacePlane(string name, Vector3 at, Vector3 size, string material)
    {
        var n = new Node(name, at) { Scale = V(size.X, size.Z, 1) };
        n.Components.Add($"type: MeshRenderer\nmesh: {FaceQuad}\nmaterial: {material}\ncastShadows: false");
        return n;
    }

    /// <summary>
    /// A unit quad in XY facing +Z, for the eyes and the mouth: the image reads upright and unmirrored to someone
    /// in front of it (whose right is the quad's -X).
    /// </summary>
    public void Meshes() => Text(FaceQuad, """
        type: Mesh
        vertices: [[0.5, -0.5, 0], [-0.5, -0.5, 0], [-0.5, 0.5, 0], [0.5, 0.5, 0]]
        normals: [[0, 0, 1], [0, 0, 1], [0, 0, 1], [0, 0, 1]]
        uvs: [[0, 1], [1, 1], [1, 0], [0, 0]]
        triangles: [0, 1, 2, 0, 2, 3]

        """);

    /// <summary>A model lighthouse on the parlour mantel; its lamp house turns once every six seconds.</summary>
    public Node ModelLighthouse()
    {
        var root = new Node("ModelLighthouse", V(2.2f, 1.15f, 2.6f)); // on the mantel, right of the clock
        var white = Rgb.Hex("ece7dc"); var red = Rgb.Hex("a8322d"); var dark = Rgb.Hex("2a2a30");
        root.Shape("g_rock", "Cylinder", V(0, 0.02f, 0), V(0.16f, 0.04f, 0.16f), Rgb.Hex("6d6a63"));
        for (int i = 0; i < 4; i++)
            root.Shape($"g_tower{i}", "Cylinder", V(0, 0.07f + i * 0.07f, 0), V(0.1f - i * 0.01f, 0.07f, 0.1f - i * 0.01f), i % 2 == 0 ? white : red);
        root.Shape("g_gallery", "Cylinder", V(0, 0.33f, 0), V(0.1f, 0.012f, 0.1f), dark);
        var lamp = root.Add(new Node("Lamp", V(0, 0.37f, 0)));
        lamp.Components.Add("type: RotationScript\nrotationType: LOCAL\nrotationSpeed: [0, 6, 0]");
        lamp.Shape("g_lens", "Box", V(0, 0, 0), V(0.045f, 0.05f, 0.045f), Rgb.Hex("f2d36b"));
        lamp.Shape("g_beam", "Box", V(0, 0, 0.06f), V(0.02f, 0.02f, 0.08f), Rgb.Hex("fff1b0"));
        lamp.Shape("g_beam_back", "Box", V(0, 0, -0.06f), V(0.02f, 0.02f, 0.08f), Rgb.Hex("fff1b0"));
        root.Shape("g_roof", "Cylinder", V(0, 0.41f, 0), V(0.07f, 0.03f, 0.07f), red);
        return root;
    }
}
