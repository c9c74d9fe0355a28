/*
 * Writes the files that make up the characters and builds the node trees of their prefabs. Faces
 * paints the frames and writes the assets that list them, Clips writes the animations and their
 * controller, and Character writes a skinned model and returns a tree whose components point at
 * those files. The parts are tied together only by path strings built from the character's key and
 * the expression names, so a renamed file must be changed in both the method that writes it and
 * the one that refers to it. Shared state is the output folder and the running count in Files.
 */
using System.Numerics;
using System.Text;

namespace CharacterGen;

/// <summary>Builds the characters' files: textures and face assets, clips, and the prefab objects.</summary>
internal sealed class Generator
{
    private readonly string content;
    /// <summary>
    /// Counts writes rather than distinct files: writing the same path twice adds two.
    /// </summary>
    public int Files;

    public Generator(string content) => this.content = content;

    /// <summary>
    /// Takes a path relative to the content folder, creates missing folders first because the write
    /// would fail without them, and replaces a file already there.
    /// </summary>
    private void Text(string rel, string text)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        Files++;
    }

    /// <summary>
    /// Writes the picture and, beside it, a settings file named after the whole file name, as in
    /// eyes_smile_0.png.yaml. That is why the count grows by two.
    /// </summary>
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
        // Each expression costs 15 writes: six pictures with a settings file each, then three
        // assets. Character names nomal.yaml as the starting face, and that file appears only if
        // ch.Expressions contains "nomal".
        string tex = $"characters/textures/{ch.Key}", faces = $"characters/faces/{ch.Key}";
        foreach (var ex in ch.Expressions)
        {
            var eyes = new List<string>();
            var mouth = new List<string>();
            for (int f = 0; f < 3; f++)
            {
                // The class needs its namespace in front here, since the bare name Faces means
                // this type's own method.
                Image($"{tex}/eyes_{ex}_{f}.png", CharacterGen.Faces.Eyes(ex, f, ch.Look));
                Image($"{tex}/mouth_{ex}_{f}.png", CharacterGen.Faces.Mouth(ex, f, ch.Look));
                // The lists are filled in frame order, and that order becomes the meaning of the
                // asset's texture list: for eyes the first entry is open and the last is shut.
                eyes.Add($"{tex}/eyes_{ex}_{f}.png");
                mouth.Add($"{tex}/mouth_{ex}_{f}.png");
            }
            Text($"{faces}/eyes_{ex}.yaml", FaceAsset($"{ch.Name}'s eyes, {ex}: open, half, shut", eyes));
            Text($"{faces}/mouth_{ex}.yaml", FaceAsset($"{ch.Name}'s mouth, {ex}: shut, half open, open", mouth));
            // The third asset joins the pair under one expression tag. Its paths must repeat the
            // names used in the two writes above.
            Text($"{faces}/{ex}.yaml",
                $"type: FaceControlAsset\ndescription: \"{ch.Name} {ex}\"\nfaceTag: {ex}\nfaceSO: {faces}/eyes_{ex}.yaml\nmouthSO: {faces}/mouth_{ex}.yaml\n");
        }
    }

    /// <summary>
    /// The description goes between double quotes unescaped, so it must not contain a double quote
    /// or a backslash itself.
    /// </summary>
    private static string FaceAsset(string description, List<string> textures)
    {
        var sb = new StringBuilder($"type: FaceAsset\ndescription: \"{description}\"\ntextures:\n");
        foreach (var t in textures) sb.Append("  - ").Append(t).Append('\n');
        return sb.ToString();
    }

    // ----- clips -----

    private const string Hips = "Armature/Hips", Spine = Hips + "/Spine", Chest = Spine + "/Chest", Neck = Chest + "/Neck", Head = Neck + "/Head";
    /// <summary>
    /// Bone paths start below the node that carries the Animator, which Character names "Model";
    /// hence they begin with Armature and not with Model. They must agree with the bone names in
    /// the skinned model.
    /// </summary>
    private const string LArm = Chest + "/LeftUpperArm", RArm = Chest + "/RightUpperArm";
    private const string LLeg = Hips + "/LeftUpperLeg", RLeg = Hips + "/RightUpperLeg";

    /// <summary>
    /// Builds four clips and writes them with the controller that links them. In the looping clips
    /// each curve ends on the value it began with, so the repeat shows no jump; keep the first and
    /// last keys equal when editing. In Walk the right side repeats the left half a second later:
    /// the left knee bends to 45 at 0.75 and the right one at 0.25.
    /// </summary>
    public void Clips()
    {
        // Eight seconds: two slow breaths (the chest lifts, the shoulders rise a little) while the weight moves
        // from one leg to the other and back, the hips swaying over the standing leg.
        var idle = new Clip("Idle", 8, true)
            .Pos(Hips, (0, V(0, 0.88f, 0)), (2, V(0.022f, 0.875f, 0)), (4, V(0, 0.88f, 0)), (6, V(-0.022f, 0.875f, 0)), (8, V(0, 0.88f, 0)))
            .Rot(Hips, (0, V(0, 0, 0)), (2, V(0, -3, 2.5f)), (4, V(0, 0, 0)), (6, V(0, 3, -2.5f)), (8, V(0, 0, 0)))
            .Rot(LLeg, (0, V(0, 0, 0)), (2, V(0, 0, -4)), (4, V(0, 0, 0)), (6, V(1, 0, -1)), (8, V(0, 0, 0)))
            .Rot(RLeg, (0, V(0, 0, 0)), (2, V(1, 0, 1)), (4, V(0, 0, 0)), (6, V(0, 0, 4)), (8, V(0, 0, 0)))
            .Rot(LLeg + "/LeftLowerLeg", (0, V(0, 0, 0)), (2, V(0, 0, 0)), (4, V(0, 0, 0)), (6, V(5, 0, 0)), (8, V(0, 0, 0)))
            .Rot(RLeg + "/RightLowerLeg", (0, V(0, 0, 0)), (2, V(5, 0, 0)), (4, V(0, 0, 0)), (6, V(0, 0, 0)), (8, V(0, 0, 0)))
            .Rot(Spine, (0, V(0, 0, 0)), (2, V(-1.5f, 0, -2)), (4, V(0, 0, 0)), (6, V(-1.5f, 0, 2)), (8, V(0, 0, 0)))
            .Rot(Chest, (0, V(0, 0, 0)), (2, V(-3.5f, 0, 0)), (4, V(0, 0, 0)), (6, V(-3.5f, 0, 0)), (8, V(0, 0, 0)))
            .Rot(Head, (0, V(0, 0, 0)), (1.5f, V(2, 5, 1)), (3.5f, V(1, -2, -1)), (5.5f, V(3, -6, 0)), (8, V(0, 0, 0)))
            .Rot(LArm, (0, V(0, 0, -4)), (2, V(2, 0, -7)), (4, V(0, 0, -4)), (6, V(2, 0, -6)), (8, V(0, 0, -4)))
            .Rot(RArm, (0, V(0, 0, 4)), (2, V(2, 0, 6)), (4, V(0, 0, 4)), (6, V(2, 0, 7)), (8, V(0, 0, 4)))
            .Rot(LArm + "/LeftLowerArm", (0, V(-8, 0, 0)), (2, V(-11, 0, 0)), (4, V(-8, 0, 0)), (6, V(-11, 0, 0)), (8, V(-8, 0, 0)))
            .Rot(RArm + "/RightLowerArm", (0, V(-8, 0, 0)), (2, V(-11, 0, 0)), (4, V(-8, 0, 0)), (6, V(-11, 0, 0)), (8, V(-8, 0, 0)));
        // Not looped: the upper arm is up by 0.4 seconds and stays there until 1.6 while the
        // forearm swings between 25 and -20 every quarter second. The first and last keys equal
        // the arm and head values Idle has at time 0, so going back to Idle needs little blending.
        var wave = new Clip("Wave", 2, false)
            .Rot(RArm, (0, V(0, 0, 4)), (0.4f, V(0, 0, 150)), (1.6f, V(0, 0, 150)), (2, V(0, 0, 4)))
            .Rot(RArm + "/RightLowerArm", (0, V(-8, 0, 0)), (0.4f, V(0, 0, 25)), (0.65f, V(0, 0, -20)), (0.9f, V(0, 0, 25)), (1.15f, V(0, 0, -20)), (1.4f, V(0, 0, 25)), (1.6f, V(0, 0, 0)), (2, V(-8, 0, 0)))
            .Rot(LArm, (0, V(0, 0, -4)), (2, V(0, 0, -4)))
            .Rot(Head, (0, V(0, 0, 0)), (0.5f, V(0, 0, -6)), (1.5f, V(0, 0, -6)), (2, V(0, 0, 0)));
        // One step of each foot in a second: legs swing, knees bend as the foot passes, arms swing against the
        // legs, the hips bob twice and turn with the stride.
        var walk = new Clip("Walk", 1, true)
            .Pos(Hips, (0, V(0, 0.87f, 0)), (0.25f, V(0, 0.89f, 0)), (0.5f, V(0, 0.87f, 0)), (0.75f, V(0, 0.89f, 0)), (1, V(0, 0.87f, 0)))
            .Rot(Hips, (0, V(0, 5, 0)), (0.5f, V(0, -5, 0)), (1, V(0, 5, 0)))
            .Rot(Spine, (0, V(3, -4, 0)), (0.5f, V(3, 4, 0)), (1, V(3, -4, 0)))
            .Rot(LLeg, (0, V(-25, 0, 0)), (0.5f, V(22, 0, 0)), (1, V(-25, 0, 0)))
            .Rot(RLeg, (0, V(22, 0, 0)), (0.5f, V(-25, 0, 0)), (1, V(22, 0, 0)))
            .Rot(LLeg + "/LeftLowerLeg", (0, V(5, 0, 0)), (0.25f, V(10, 0, 0)), (0.5f, V(20, 0, 0)), (0.75f, V(45, 0, 0)), (1, V(5, 0, 0)))
            .Rot(RLeg + "/RightLowerLeg", (0, V(20, 0, 0)), (0.25f, V(45, 0, 0)), (0.5f, V(5, 0, 0)), (0.75f, V(10, 0, 0)), (1, V(20, 0, 0)))
            .Rot(LArm, (0, V(18, 0, -5)), (0.5f, V(-18, 0, -5)), (1, V(18, 0, -5)))
            .Rot(RArm, (0, V(-18, 0, 5)), (0.5f, V(18, 0, 5)), (1, V(-18, 0, 5)))
            .Rot(LArm + "/LeftLowerArm", (0, V(-20, 0, 0)), (0.5f, V(-8, 0, 0)), (1, V(-20, 0, 0)))
            .Rot(RArm + "/RightLowerArm", (0, V(-8, 0, 0)), (0.5f, V(-20, 0, 0)), (1, V(-8, 0, 0)));
        // The clip a placement's emote replaces by name: the idle breathing until a point gives its own.
        var emote = new Clip("Emote", 4, true)
            .Rot(Spine, (0, V(0, 0, 0)), (2, V(1.5f, 0, 1)), (4, V(0, 0, 0)))
            .Rot(Chest, (0, V(0, 0, 0)), (2, V(-2.5f, 0, 0)), (4, V(0, 0, 0)));
        Text("characters/clips/Idle.yaml", idle.Yaml());
        Text("characters/clips/Wave.yaml", wave.Yaml());
        Text("characters/clips/Emote.yaml", emote.Yaml());
        Text("characters/clips/Walk.yaml", walk.Yaml());
        // State names and clip names cross here: the state Emote plays Wave.yaml, while Emote.yaml
        // belongs to the state Pose, entered by EmoteOn and left by EmoteOff. The clip paths must
        // match the four writes above. The empty line before the closing quotes makes the file end
        // with a line break.
        Text("characters/clips/Character.yaml", """
            type: AnimatorController
            layers:
              - name: Base Layer
                states:
                  - name: Idle
                    clip: characters/clips/Idle.yaml
                    transitions:
                      - {trigger: Emote, destination: Emote, duration: 0.25}
                      - {trigger: Walk, destination: Walk, duration: 0.2}
                      - {trigger: EmoteOn, destination: Pose, duration: 0.25}
                  - name: Emote
                    clip: characters/clips/Wave.yaml
                    transitions:
                      - {hasExitTime: true, exitTime: 0.85, destination: Idle, duration: 0.3}
                  # Where a character placed at a point with an emote stands: its clip "Emote" is replaced by the point's.
                  - name: Pose
                    clip: characters/clips/Emote.yaml
                    transitions:
                      - {trigger: EmoteOff, destination: Idle, duration: 0.25}
                  - name: Walk
                    clip: characters/clips/Walk.yaml
                    transitions:
                      - {trigger: Stop, destination: Idle, duration: 0.25}

            """);
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Collects curves as finished YAML text. Rot and Pos return the clip itself so that calls can
    /// be chained, and the curves appear in the file in the order of those calls.
    /// </summary>
    private sealed class Clip(string name, float length, bool loop)
    {
        private readonly StringBuilder curves = new();

        public Clip Rot(string path, params (float t, Vector3 v)[] keys) => Keys(path, "Rotation", keys);

        public Clip Pos(string path, params (float t, Vector3 v)[] keys) => Keys(path, "Position", keys);

        /// <summary>
        /// Keys are written in the order given and are not sorted, so callers list them by rising
        /// time. Doubled braces in the interpolated text come out as single ones, giving lines such
        /// as {time: 2, value: ...}.
        /// </summary>
        private Clip Keys(string path, string property, (float t, Vector3 v)[] keys)
        {
            curves.Append($"  - path: {path}\n    property: {property}\n    keys:\n");
            foreach (var (t, v) in keys) curves.Append($"      - {{time: {Node.F(t)}, value: {Node.V(v)}}}\n");
            return this;
        }

        /// <summary>
        /// The clip's name ends up only in a YAML comment; the controller finds a clip by its file
        /// path. Reading the text changes nothing, so it may be asked for repeatedly.
        /// </summary>
        public string Yaml() => $"type: AnimationClip\n# {name}\nloop: {(loop ? "true" : "false")}\nlength: {Node.F(length)}\ncurves:\n{curves}";
    }

    // ----- characters -----

    private void Binary(string rel, byte[] bytes)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Files++;
    }

    /// <summary>
    /// Encodes in memory for embedding in the model; no file is written, so Files is untouched.
    /// </summary>
    private static byte[] PngOf(Canvas c) => Png.Encode(c.W, c.H, c.Px);

    /// <summary>
    /// Writes the glb to disk and returns the prefab tree without writing it. Only the key "mina"
    /// selects the visible, clickable character; any other key takes the second branch throughout,
    /// with the node inactive at first and a mail bag added.
    /// </summary>
    public Node Character(CharacterSpec ch)
    {
        bool mina = ch.Key == "mina";
        string model = $"characters/{ch.Key}.glb";
        // Frame 0 means open eyes and a shut mouth, so the textures built into the model already
        // show the resting face that the FaceScript below starts with.
        var glb = CharacterModel.Make(ch, PngOf(CharacterGen.Faces.Eyes("nomal", 0, ch.Look)), PngOf(CharacterGen.Faces.Mouth("nomal", 0, ch.Look)));
        Binary(model, glb.Write());
        // Three indices make one triangle, so the sum over the primitives divides each index count
        // by 3.
        Console.WriteLine($"CharacterGen: {model}: {glb.Meshes.Sum(m => m.Primitives.Sum(p => p.Indices.Count / 3))} triangles, {glb.Joints.Length} bones, " +
            $"meshes {string.Join(", ", glb.Meshes.Select(m => m.Name))}");

        // Mina stands left of the hearth, clear of the fire, the clock and the table in the door view, turned toward the
        // room so that her look-at turns her head to the player; Oskar waits by the door, hidden.
        var root = new Node(ch.Name, mina ? V(0.45f, 0, 2.1f) : V(-1.6f, 0, -1.2f)) { Rotation = mina ? V(0, 228, 0) : V(0, 20, 0), Active = mina };
        var node = root.Add(new Node("Model") { Model = model });

        // These components sit on the Model node, so ./Armature is looked up from there; the bag
        // attacher on the root has to write ./Model/Armature for the same skeleton.
        node.Components.Add("type: HumanoidRig\nskeletonRoot: {object: ./Armature}");
        node.Components.Add("type: Animator\ncontroller: characters/clips/Character.yaml");
        node.Components.Add($"type: IKControl\nikActive: true\nlookAtFlag: {(mina ? "true" : "false")}\nlookCamera: true\nlookAtClampWeight: 0.5");
        // Each entry brings its own leading line break, which puts the first one on a new line
        // under faceControlAssets.
        var controls = string.Join("", ch.Expressions.Select(e => $"\n  - characters/faces/{ch.Key}/{e}.yaml"));
        // The names after # are built from the key and must match those used inside the glb.
        node.Components.Add($"type: FaceScript\ncharacterName: {ch.Name}\nfaceControlAssets:{controls}\nnowFaceControlSO: characters/faces/{ch.Key}/nomal.yaml\n" +
            $"materialFace: {model}#{ch.Key}_eyes\nmaterialMouth: {model}#{ch.Key}_mouth");
        if (mina)
        {
            node.Components.Add("type: SpringBone\nstiffness: 0.06\ndrag: 0.15\ngravity: [0, -3, 0]");
            // The dot refers to this same node, where the SpringBone was added just before, and
            // ties it to the bone HairTail.
            node.Components.Add("type: SpringBoneAttacherScript\ntargetBoneRootObject: {object: ./Armature}\nspringBoneObjects:\n  - boneName: HairTail\n    springBone: {object: ., type: SpringBone}");
        }
        // The paths in typeObjects are looked up from the root, so MailBag and BagStrap must keep
        // the names given to those nodes further down.
        root.Components.Add("type: CharacterScript" + (mina ? "" :
            "\ntypeObjects:\n  - typeTag: withBag\n    objects:\n      - {object: ./MailBag}\n      - {object: ./BagStrap}\n    active: true" +
            "\n  - typeTag: noCap\n    objects:\n      - {object: ./Model/Cap}\n    active: false"));
        // What the pointer finds: a body-sized capsule and the name shown beside the pointer.
        root.Components.Add("type: CapsuleCollider\ncenter: [0, 0.85, 0]\nradius: 0.2\nheight: 1.7");
        // Mina is heard out with a click; Oskar's talk comes with his case.
        root.Components.Add(mina
            ? $"type: RayCastEventObject\nobjectName: {ch.Name}\nobjectNameSO: variables/name_{ch.Key}.yaml\neventSO: events/case1_hear_mina.yaml\nmessage: MinaStory"
            : $"type: InspectStubScript\nobjectName: {ch.Name}\nobjectNameSO: variables/name_{ch.Key}.yaml");

        if (!mina)
        {
            // The mail bag hangs at the right hip, its strap across the chest; both bound by bone name at start
            float s = ch.Height;
            // Sizes and offsets passed through S grow with the character, where 1 leaves them as
            // written: at 1.1 the hip offset 0.24 becomes 0.264. Plain V is kept for zero vectors
            // and angles.
            Vector3 S(float x, float y, float z) => new Vector3(x, y, z) * s;
            var bag = root.Add(new Node("MailBag"));
            var leather = Rgb.Hex("6b4226");
            bag.Shape("g_bag", "Box", V(0, 0, 0), S(0.08f, 0.24f, 0.3f), leather);
            bag.Shape("g_flap", "Box", S(0.005f, 0.08f, 0), S(0.09f, 0.1f, 0.31f), Rgb.Hex("5a361e"));
            bag.Shape("g_buckle", "Box", S(0.05f, 0.05f, 0), S(0.01f, 0.03f, 0.04f), ch.CoatTrim);
            var strap = root.Add(new Node("BagStrap") { Rotation = V(0, 0, 38) });
            // Shape returns the new node, so its position can be set afterwards. The two strips
            // lie 0.125 before and behind the strap's centre and share the parent's tilt of 38
            // degrees.
            strap.Shape("g_strap_front", "Box", V(0, 0, 0), S(0.035f, 0.55f, 0.01f), leather).Position = S(0, 0, 0.125f);
            strap.Shape("g_strap_back", "Box", V(0, 0, 0), S(0.035f, 0.55f, 0.01f), leather).Position = S(0, 0, -0.125f);
            // The bag and strap nodes get no position of their own above; where they hang comes
            // from these offsets from the Hips and Chest bones. The first string is not
            // interpolated and has single braces, while the next two need them doubled.
            root.Components.Add("type: ObjectBoneAttacherScript\ntargetObject: {object: ./Model/Armature}\nobjectBoneAttaches:\n" +
                $"  - boneName: Hips\n    attachObject: {{object: ./MailBag}}\n    adjustmentLocalPosition: {Node.V(S(0.24f, -0.1f, 0.02f))}\n" +
                $"  - boneName: Chest\n    attachObject: {{object: ./BagStrap}}\n    adjustmentLocalPosition: {Node.V(S(0, 0.1f, 0))}");
        }
        return root;
    }

    /// <summary>A model lighthouse on the parlour mantel; its lamp house turns once every six seconds.</summary>
    public Node ModelLighthouse()
    {
        var root = new Node("ModelLighthouse", V(2.2f, 1.15f, 2.6f)); // on the mantel, right of the clock
        var white = Rgb.Hex("ece7dc"); var red = Rgb.Hex("a8322d"); var dark = Rgb.Hex("2a2a30");
        root.Shape("g_rock", "Cylinder", V(0, 0.02f, 0), V(0.16f, 0.04f, 0.16f), Rgb.Hex("6d6a63"));
        // Four drums, 0.07 apart, narrow from 0.1 to 0.07 in width and alternate white, red,
        // white, red from the bottom.
        for (int i = 0; i < 4; i++)
            root.Shape($"g_tower{i}", "Cylinder", V(0, 0.07f + i * 0.07f, 0), V(0.1f - i * 0.01f, 0.07f, 0.1f - i * 0.01f), i % 2 == 0 ? white : red);
        root.Shape("g_gallery", "Cylinder", V(0, 0.33f, 0), V(0.1f, 0.012f, 0.1f), dark);
        // Lens and beams hang under this node so that they turn with it; the roof is added to the
        // root and stays still.
        var lamp = root.Add(new Node("Lamp", V(0, 0.37f, 0)));
        lamp.Components.Add("type: RotationScript\nrotationType: LOCAL\nrotationSpeed: [0, 6, 0]");
        lamp.Shape("g_lens", "Box", V(0, 0, 0), V(0.045f, 0.05f, 0.045f), Rgb.Hex("f2d36b"));
        lamp.Shape("g_beam", "Box", V(0, 0, 0.06f), V(0.02f, 0.02f, 0.08f), Rgb.Hex("fff1b0"));
        lamp.Shape("g_beam_back", "Box", V(0, 0, -0.06f), V(0.02f, 0.02f, 0.08f), Rgb.Hex("fff1b0"));
        root.Shape("g_roof", "Cylinder", V(0, 0.41f, 0), V(0.07f, 0.03f, 0.07f), red);
        return root;
    }
}
