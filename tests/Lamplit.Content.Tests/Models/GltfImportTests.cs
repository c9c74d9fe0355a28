/*
 * Writes the small model built by GltfFixture into a temporary content folder, imports it and
 * checks the result. Some tests call the importer directly to inspect the asset; others go through
 * the content library or a scene, which adds path rules, caching and error places. The file's X
 * axis is mirrored on import, so expected positions and turns are the fixture's with X negated.
 * The fixture fills its Buffer only while building the JSON, so Json() or Glb() must run before
 * Buffer is written out.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.Content.Models;

/// <summary>glTF import: what reaches the engine from a small skinned model, models placed in scenes, and faulty files.</summary>
public class GltfImportTests
{
    /// <summary>
    /// The caller owns the returned content folder and must dispose it. The list starts empty and
    /// fills only if it is then passed to Import.
    /// </summary>
    private static (TempContent content, List<string> warnings) Model(GltfFixture f, string rel = "models/m.gltf")
    {
        var c = new TempContent();
        c.Write(rel, f.Json());
        return (c, new List<string>());
    }

    /// <summary>
    /// Goes straight to the importer with a full disk path, past the library and its cache; rel is
    /// the name used in messages. Without a list, warnings are dropped.
    /// </summary>
    private static ModelAsset Import(TempContent c, string rel, List<string>? warnings = null) =>
        GltfImporter.Load(rel, Path.Combine(c.Root, rel), w => warnings?.Add(w));

    [Fact]
    public void SmallSkinnedModel_ArrivesMirroredInX_WithItsSkinMaterialAndClip()
    {
        var (c, _) = Model(new GltfFixture());
        using var _c = c;
        var m = Import(c, "models/m.gltf");

        Assert.Equal(["Rig", "Root", "Tip", "Skin"], m.Nodes.Select(n => n.Name));
        Assert.Equal([0, 3], m.Roots);
        Assert.Equal(new Vector3(0, 1, 0), m.Nodes[2].Position);
        var skin = Assert.Single(m.Skins);
        Assert.Equal([1, 2], skin.Joints);
        // A node index, like the joints above: node 0 is "Rig", which carries no weights itself.
        Assert.Equal(0, skin.Skeleton);

        var part = Assert.Single(m.Nodes[3].Parts);
        // The file has (1, 0, 0), (-1, 0, 0), (0, 2, 0): X changes sign while the vertex order
        // stays.
        Assert.Equal([new(-1, 0, 0), new(1, 0, 0), new(0, 2, 0)], part.Mesh.vertices);
        // The indices are as in the file, so with X mirrored the triangle runs clockwise seen from
        // +Z instead of counter-clockwise.
        Assert.Equal([0, 2, 1], part.Mesh.triangles);
        // Bone numbers index the skin's joint list, not the nodes: bone 0 is node 1 ("Root") and
        // bone 1 is node 2 ("Tip").
        Assert.Equal(new BoneWeight(0, 1, 0, 0, new Vector4(0.5f, 0.5f, 0, 0)), part.Mesh.boneWeights[0]);
        Assert.Equal(Matrix4x4.CreateTranslation(0, -1, 0), part.Mesh.bindPoses[1]);
        Assert.Equal("Paint", part.Material!.Name);
        Assert.Equal(0.4f, part.Material.color.g, 4);

        var clip = Assert.Single(m.Clips);
        Assert.Equal("Bend", clip.Name);
        var curve = Assert.Single(clip.curves);
        // The path starts at the model's root node, so it resolves below whichever object the
        // model is placed on.
        Assert.Equal("Rig/Root/Tip", curve.path);
        Assert.Equal([0f, 1f], curve.KeyTimes);
        Assert.Equal(1f, clip.Length);
        Assert.Equal("Bend", m.Controller!.layers[0].states[0].name);
    }

    [Fact]
    public void GlbFile_ImportsLikeTheTextForm()
    {
        using var c = new TempContent();
        var f = new GltfFixture();
        c.WriteBytes("m.glb", f.Glb());
        var m = Import(c, "m.glb");
        Assert.Equal(4, m.Nodes.Count);
        // The fixture's GLB carries no buffer URI, so this position can only have come from the
        // BIN chunk.
        Assert.Equal(new Vector3(0, 2, 0), m.Nodes[3].Parts[0].Mesh.vertices[2]);
    }

    [Fact]
    public void PlacedModel_IsFoundByName_AndItsClipBendsTheSkinnedMesh()
    {
        var (c, _) = Model(new GltfFixture());
        using var _c = c;
        var scene = c.Scene("""
            objects:
              - name: Blade
                position: [5, 0, 0]
                model: models/m.gltf
                children:
                  - name: Label
            """);
        var blade = scene.Find("Blade")!;
        // The model's root nodes come first, then the children the scene file lists itself.
        Assert.Equal(["Rig", "Skin", "Label"], blade.Transform.Children.Select(t => t.SceneObject.Name));
        var tip = scene.Find("Blade/Rig/Root/Tip")!;
        var renderer = scene.Find("Blade/Skin")!.GetComponent<SkinnedMeshRenderer>()!;
        // Bones must be the placed objects' own transforms; otherwise moving "Tip" would not move
        // the mesh.
        Assert.Same(tip.Transform, renderer.bones[1]);

        var host = new HeadlessHost(new Runtime(seed: 1));
        host.Runtime.AddScene(scene);
        var animator = blade.GetComponent<Animator>()!;
        animator.Update(0.5f); // halfway through "Bend": Tip turned an eighth of a turn about Z
        // Skinning reads the bones as they stand, so it has to follow the animator's update.
        Assert.True(renderer.UpdateSkin());
        var p = renderer.SkinnedPositions;
        // Trace for the shared vertex, which rests at (-1, 0, 0): Root leaves it there, while Tip,
        // at (0, 1, 0), swings its offset (-1, -1) to (-2h, 0), giving (-2h, 1). The midpoint is
        // (-(1 + 2h) / 2, 0.5), about x = -1.207, and the blade's 5 m makes it 3.793.
        float h = MathF.Sqrt(0.5f);
        // The top vertex follows Tip alone: it swings about Tip (1 m up) toward engine +X (the mirror of the
        // file's -X); the blade stands 5 m along X.
        Assert.True(Vector3.Distance(new Vector3(5 + h, 1 + h, 0), p[2]) < 1e-4f, $"top vertex at {p[2]}");
        // The half-and-half vertex sits midway between where each bone alone would put it.
        Assert.True(Vector3.Distance(new Vector3(5 - (1 + 2 * h) / 2, 0.5f, 0), p[0]) < 1e-4f, $"shared vertex at {p[0]}");
    }

    [Fact]
    public void ACloneOfAPlacedModel_SkinsToItsOwnBones()
    {
        var (c, _) = Model(new GltfFixture());
        using var _c = c;
        var scene = c.Scene("""
            objects:
              - name: Blade
                model: models/m.gltf
            """);
        var host = new HeadlessHost(new Runtime(seed: 1));
        host.Runtime.AddScene(scene);
        var clone = host.Runtime.Instantiate(scene.Find("Blade")!);
        // Only the clone moves. Were its renderer still tied to the first blade's bones, the
        // skinned Z below would stay 0 instead of 3.
        clone.Transform.LocalPosition = new Vector3(0, 0, 3);
        var renderer = clone.Transform.Find("Skin")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(clone.Transform.Find("Rig/Root/Tip"), renderer.bones[1]);
        Assert.True(renderer.UpdateSkin());
        Assert.Equal(3f, renderer.SkinnedPositions[2].Z, 4);
    }

    [Fact]
    public void SeparateBufferFile_BesideTheModel_IsRead()
    {
        using var c = new TempContent();
        // URIs in glTF are percent-encoded, so "%20" must be decoded to find the file "m
        // data.bin".
        var f = new GltfFixture { BufferUri = "m%20data.bin" };
        c.Write("models/m.gltf", f.Json());
        c.WriteBytes("models/m data.bin", f.Buffer);
        var m = c.Library().LoadAsset<ModelAsset>("models/m.gltf");
        Assert.Equal(new Vector3(0, 2, 0), m.Nodes[3].Parts[0].Mesh.vertices[2]);
    }

    [Fact]
    public void StepKeys_HoldUntilTheNextKey()
    {
        var (c, _) = Model(new GltfFixture { StepKeys = true });
        using var _c = c;
        var curve = Import(c, "models/m.gltf").Clips[0].curves[0];
        Assert.Equal(TransformCurve.Interpolation.Step, curve.Mode);
        // A linear curve would be almost a full quarter turn by 0.99; a stepped one keeps the
        // first key's value until time 1.
        Assert.Equal(Quaternion.Identity, curve.EvaluateRotation(0.99f));
        Assert.NotEqual(Quaternion.Identity, curve.EvaluateRotation(1f));
    }

    [Fact]
    public void MissingNormals_AreMadeFacingTheWayTheTriangleFaces_AndDoubleSidedIsKept()
    {
        var (c, _) = Model(new GltfFixture { NoNormals = true, DoubleSided = true });
        using var _c = c;
        var part = Import(c, "models/m.gltf").Nodes[3].Parts[0];
        // The file's triangle faces +Z (counter-clockwise seen from +Z); mirrored in X it still faces +Z.
        Assert.All(part.Mesh.normals, n => Assert.True(Vector3.Distance(Vector3.UnitZ, n) < 1e-5f, $"normal {n}"));
        Assert.True(part.Material!.doubleSided);
    }

    [Fact]
    public void ANodeScaledToNothing_Imports_WithItsTurnMirrored()
    {
        var (c, _) = Model(new GltfFixture { HiddenTip = true });
        using var _c = c;
        var tip = Import(c, "models/m.gltf").Nodes[2];
        // A zero scale wipes the turn out of any combined matrix, so the rotation has to come from
        // the node's own rotation value.
        Assert.Equal(Vector3.Zero, tip.Scale);
        // A quarter turn about Y in the file is a quarter turn the other way once X is mirrored.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2), tip.Rotation)) > 0.9999f, $"rotation {tip.Rotation}");
    }

    [Fact]
    public void MoreThanFourWeights_KeepsTheLargestFourRenormalised_AndWarnsOnce()
    {
        var (c, warnings) = Model(new GltfFixture { SixWeights = true });
        using var _c = c;
        var m = Import(c, "models/m.gltf", warnings);
        var w = m.Nodes[3].Parts[0].Mesh.boneWeights[0];
        Assert.Equal(1f, w.Weights.X + w.Weights.Y + w.Weights.Z + w.Weights.W, 5);
        // The six weights are 0.4, 0.3, 0.1, 0.1, 0.05 and 0.05. The largest four add up to 0.9,
        // so the first becomes 0.444 and the second 0.333. The 0.1 entries name bones 0 and 1
        // again but stay separate: merged, the first would be 0.5 / 0.9.
        Assert.Equal(0.4f / 0.9f, w.Weights.X, 5);
        Assert.Equal(0.3f / 0.9f, w.Weights.Y, 5);
        Assert.Equal((0, 1), (w.Bone0, w.Bone1));
        var warning = Assert.Single(warnings);
        Assert.Contains("models/m.gltf", warning);
        Assert.Contains("more than four", warning);
    }

    /// <summary>
    /// The first value selects the case in the switch below, so the two must match; every string in
    /// the array must appear in the one error message.
    /// </summary>
    public static TheoryData<string, string[]> Faults => new()
    {
        { "missing buffer", ["models/m.gltf", "buffers[0]", "'gone.bin'", "missing"] },
        { "buffer outside", ["models/m.gltf", "buffers[0]", "leaves the model's folder"] },
        { "absolute buffer", ["models/m.gltf", "buffers[0]", "not a path beside the model"] },
        { "joint outside skeleton", ["models/m.gltf", "skins[0]", "'Root'", "not under its skeleton"] },
        { "damaged json", ["models/m.gltf", "damaged"] },
        { "truncated glb", ["models/m.glb", "truncated"] },
        { "not a glb", ["models/m.glb", "signature"] },
        { "truncated buffer", ["models/m.gltf", "cannot read the model"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultyModel_FailsWithTheFileAndElementNamed(string fault, string[] expected)
    {
        using var c = new TempContent();
        var f = new GltfFixture();
        string rel = "models/m.gltf";
        switch (fault)
        {
            case "missing buffer": f.BufferUri = "gone.bin"; c.Write(rel, f.Json()); break;
            // The file does exist, one folder above the model, so the refusal is for where it lies
            // and not for being missing.
            case "buffer outside": f.BufferUri = "../outside.bin"; c.Write(rel, f.Json()); c.WriteBytes("outside.bin", f.Buffer); break;
            case "absolute buffer": f.BufferUri = "/etc/hostname"; c.Write(rel, f.Json()); break;
            // The skeleton becomes "Tip", whose parent "Root" is still listed as a joint.
            case "joint outside skeleton": f.JointOutsideSkeleton = true; c.Write(rel, f.Json()); break;
            case "damaged json": var j = f.Json(); c.Write(rel, j[..(j.Length / 2)]); break;
            // The last 40 bytes belong to the BIN chunk, so the JSON stays whole while the header
            // still states the full length.
            case "truncated glb": rel = "models/m.glb"; var g = f.Glb(); c.WriteBytes(rel, g[..(g.Length - 40)]); break;
            // These 18 bytes are longer than a 12-byte GLB header, so the signature is what fails
            // and not the size.
            case "not a glb": rel = "models/m.glb"; c.WriteBytes(rel, "not a model at all"u8.ToArray()); break;
            case "truncated buffer":
                // The JSON declares all 320 bytes of the buffer but the file holds 40, just past
                // the 36 bytes of positions.
                f.BufferUri = "m.bin"; c.Write(rel, f.Json()); c.WriteBytes("models/m.bin", f.Buffer[..40]); break;
        }
        var e = Assert.Throws<ContentException>(() => c.Library().LoadAsset<ModelAsset>(rel));
        foreach (var part in expected) Assert.Contains(part, e.Message);
    }

    [Fact]
    public void SceneWithAFaultyModel_FailsWhole_AndTheLibraryKeepsNothingOfIt()
    {
        using var c = new TempContent();
        c.Write("models/m.gltf", new GltfFixture { JointOutsideSkeleton = true }.Json());
        c.Write("scenes/s.yaml", """
            objects:
              - name: Before
              - name: Blade
                model: models/m.gltf
            """);
        // One library serves both loads, so a half-built model or a remembered failure would show
        // up in the second.
        var lib = c.Library();
        var e = Assert.Throws<ContentException>(() => lib.LoadScene("s"));
        Assert.Contains("models/m.gltf", e.Message);
        Assert.Contains("skins[0]", e.Message);
        // Mended on disk, the same library loads it: the failed import was not kept.
        c.Write("models/m.gltf", new GltfFixture().Json());
        Assert.NotNull(lib.LoadScene("s").Find("Blade/Rig/Root/Tip"));
    }

    [Fact]
    public void PartsOfAModel_AreNamedAfterAHash_AndAMisspeltPartIsReportedWithTheNames()
    {
        var (c, _) = Model(new GltfFixture());
        using var _c = c;
        // In YAML a "#" starts a comment only after white space, so "m.gltf#Paint" stays one
        // value.
        c.Write("scenes/s.yaml", """
            objects:
              - name: Blade
                model: models/m.gltf
              - name: Swatch
                components:
                  - type: MeshRenderer
                    material: models/m.gltf#Paint
            """);
        var lib = c.Library();
        var scene = lib.LoadScene("s");
        var model = lib.LoadAsset<ModelAsset>("models/m.gltf");
        // Same instance, not merely equal: the scene and a direct load share the library's one
        // copy of the model and its parts.
        Assert.Same(model.Materials[0], scene.Find("Swatch")!.GetComponent<MeshRenderer>()!.material);
        Assert.Same(model.Clips[0], lib.LoadAsset<AnimationClip>("models/m.gltf#Bend"));

        c.Write("scenes/t.yaml", """
            objects:
              - name: Swatch
                components:
                  - type: MeshRenderer
                    material: models/m.gltf#Pant
            """);
        var e = Assert.Throws<ContentException>(() => lib.LoadScene("t"));
        Assert.Contains("scenes/t.yaml:5", e.Message);
        Assert.Contains("no Material named 'Pant'", e.Message);
        // "Paint" is not contained in "Pant", so finding it shows that the message lists the names
        // the model does have.
        Assert.Contains("Paint", e.Message);
    }
}
