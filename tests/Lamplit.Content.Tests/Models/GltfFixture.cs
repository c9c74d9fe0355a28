using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lamplit.Engine.Tests.Content.Models;

/// <summary>
/// A tiny skinned glTF written in code: nodes "Rig" (the skeleton) holding "Root" and its child "Tip", and
/// "Skin" with one triangle skinned to both bones, plus an animation "Bend" that turns "Tip". Switches make the
/// faults the importer must report.
/// </summary>
internal sealed class GltfFixture
{
    /// <summary>Vertex 0 gets six influences (the largest four of them on joints 0 and 1) through a second weight set.</summary>
    public bool SixWeights;
    /// <summary>The skin's skeleton is "Tip", so "Root" is a joint outside it.</summary>
    public bool JointOutsideSkeleton;
    /// <summary>The buffer is a separate file with this URI instead of embedded data.</summary>
    public string? BufferUri;
    /// <summary>The rotation keys step instead of running linearly.</summary>
    public bool StepKeys;
    /// <summary>The mesh carries no normals.</summary>
    public bool NoNormals;
    /// <summary>The material is double-sided.</summary>
    public bool DoubleSided;
    /// <summary>"Tip" is scaled to nothing (how a file hides a node) and turned a quarter about Y.</summary>
    public bool HiddenTip;

    public byte[] Buffer { get; private set; } = [];

    private readonly List<byte> bin = new();
    private readonly JsonArray views = new();
    private readonly JsonArray accessors = new();

    private int Add(byte[] data, int componentType, string type, int count, bool withMinMax = false, Vector3 min = default, Vector3 max = default)
    {
        while (bin.Count % 4 != 0) bin.Add(0);
        int offset = bin.Count;
        bin.AddRange(data);
        views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = offset, ["byteLength"] = data.Length });
        var acc = new JsonObject { ["bufferView"] = views.Count - 1, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
        if (withMinMax)
        {
            acc["min"] = new JsonArray(min.X, min.Y, min.Z);
            acc["max"] = new JsonArray(max.X, max.Y, max.Z);
        }
        accessors.Add(acc);
        return accessors.Count - 1;
    }

    private static byte[] Floats(params float[] f)
    {
        var b = new byte[f.Length * 4];
        System.Buffer.BlockCopy(f, 0, b, 0, b.Length);
        return b;
    }

    private static byte[] Shorts(params ushort[] s)
    {
        var b = new byte[s.Length * 2];
        System.Buffer.BlockCopy(s, 0, b, 0, b.Length);
        return b;
    }

    private static float[] Matrix(Matrix4x4 m) =>
        // glTF stores column-major; System.Numerics rows are glTF's columns.
        [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];

    public string Json()
    {
        bin.Clear(); views.Clear(); accessors.Clear();
        // A triangle standing up from y = 0 to y = 2; Root at y = 0, Tip at y = 1 (both at rest).
        int pos = Add(Floats(1, 0, 0, -1, 0, 0, 0, 2, 0), 5126, "VEC3", 3, true, new Vector3(-1, 0, 0), new Vector3(1, 2, 0));
        int nor = Add(Floats(0, 0, 1, 0, 0, 1, 0, 0, 1), 5126, "VEC3", 3);
        int j0 = Add(Shorts(0, 1, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0), 5123, "VEC4", 3);
        int w0 = Add(SixWeights ? Floats(0.4f, 0.3f, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0) : Floats(0.5f, 0.5f, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0), 5126, "VEC4", 3);
        int j1 = SixWeights ? Add(Shorts(0, 1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0), 5123, "VEC4", 3) : -1;
        int w1 = SixWeights ? Add(Floats(0.1f, 0.1f, 0.05f, 0.05f, 0, 0, 0, 0, 0, 0, 0, 0), 5126, "VEC4", 3) : -1;
        int idx = Add(Shorts(0, 2, 1), 5123, "SCALAR", 3);
        var ibm = Matrix(Matrix4x4.Identity).Concat(Matrix(Matrix4x4.CreateTranslation(0, -1, 0))).ToArray();
        int inv = Add(Floats(ibm), 5126, "MAT4", 2);
        int times = Add(Floats(0, 1), 5126, "SCALAR", 2, false);
        ((JsonObject)accessors[times]!)["min"] = new JsonArray(0f);
        ((JsonObject)accessors[times]!)["max"] = new JsonArray(1f);
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        int rots = Add(Floats(0, 0, 0, 1, quarter.X, quarter.Y, quarter.Z, quarter.W), 5126, "VEC4", 2);

        var attributes = new JsonObject { ["POSITION"] = pos, ["JOINTS_0"] = j0, ["WEIGHTS_0"] = w0 };
        if (!NoNormals) attributes["NORMAL"] = nor;
        if (SixWeights) { attributes["JOINTS_1"] = j1; attributes["WEIGHTS_1"] = w1; }
        Buffer = bin.ToArray();
        var buffer = new JsonObject { ["byteLength"] = Buffer.Length };
        buffer["uri"] = BufferUri ?? "data:application/octet-stream;base64," + Convert.ToBase64String(Buffer);

        var doc = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "fixture" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0, 3) }),
            ["nodes"] = new JsonArray(
                new JsonObject { ["name"] = "Rig", ["children"] = new JsonArray(1) },
                new JsonObject { ["name"] = "Root", ["children"] = new JsonArray(2) },
                HiddenTip
                    ? new JsonObject { ["name"] = "Tip", ["translation"] = new JsonArray(0, 1, 0), ["scale"] = new JsonArray(0, 0, 0), ["rotation"] = new JsonArray(0, MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) }
                    : new JsonObject { ["name"] = "Tip", ["translation"] = new JsonArray(0, 1, 0) },
                new JsonObject { ["name"] = "Skin", ["mesh"] = 0, ["skin"] = 0 }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = "Blade",
                ["primitives"] = new JsonArray(new JsonObject { ["attributes"] = attributes, ["indices"] = idx, ["material"] = 0 }),
            }),
            ["materials"] = new JsonArray(new JsonObject
            {
                ["name"] = "Paint",
                ["doubleSided"] = DoubleSided,
                ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(0.2f, 0.4f, 0.6f, 1f) },
            }),
            ["skins"] = new JsonArray(new JsonObject { ["joints"] = new JsonArray(1, 2), ["inverseBindMatrices"] = inv, ["skeleton"] = JointOutsideSkeleton ? 2 : 0 }),
            ["animations"] = new JsonArray(new JsonObject
            {
                ["name"] = "Bend",
                ["samplers"] = new JsonArray(new JsonObject { ["input"] = times, ["output"] = rots, ["interpolation"] = StepKeys ? "STEP" : "LINEAR" }),
                ["channels"] = new JsonArray(new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = 2, ["path"] = "rotation" } }),
            }),
            ["accessors"] = accessors,
            ["bufferViews"] = views,
            ["buffers"] = new JsonArray(buffer),
        };
        return doc.ToJsonString();
    }

    /// <summary>The same model as a binary .glb (the buffer in its BIN chunk).</summary>
    public byte[] Glb()
    {
        BufferUri = "placeholder";
        var node = JsonNode.Parse(Json())!;
        ((JsonObject)node["buffers"]![0]!).Remove("uri");
        var json = Encoding.UTF8.GetBytes(node.ToJsonString());
        int jsonLen = (json.Length + 3) & ~3;
        int binLen = (Buffer.Length + 3) & ~3;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(0x46546C67u); w.Write(2u); w.Write((uint)(12 + 8 + jsonLen + 8 + binLen));
        w.Write((uint)jsonLen); w.Write(0x4E4F534Au); w.Write(json); for (int i = json.Length; i < jsonLen; i++) w.Write((byte)' ');
        w.Write((uint)binLen); w.Write(0x004E4942u); w.Write(Buffer); for (int i = Buffer.Length; i < binLen; i++) w.Write((byte)0);
        return ms.ToArray();
    }
}
