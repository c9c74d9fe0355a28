/*
 * Gathers a model as plain lists and turns them into the bytes of one glb. The caller fills nodes,
 * meshes, materials, images and the skin, which refer to one another by list index, and then calls
 * Write. Write sends the binary data through Accessor and View, which append to a shared buffer
 * and return the indices the JSON needs; that is why the mesh, skin and image data come before the
 * JSON that names them. Last, both parts are padded and joined behind a header. Reordering a list
 * breaks the indices that point into it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace CharacterGen;

/// <summary>
/// A skinned model to write as a binary glTF 2.0 file (.glb). Everything is given in the engine's space (+X right,
/// +Y up, +Z forward, left-handed) and mirrored in X on the way out, as glTF is right-handed; the engine's importer
/// mirrors it back. The output depends only on the input: the same model gives the same bytes.
/// </summary>
internal sealed class Glb
{
    /// <summary>
    /// Translation is relative to the parent, and Children holds indices into Nodes. -1 means no
    /// mesh or no skin, and the entry is then left out of the JSON.
    /// </summary>
    public sealed class GNode
    {
        public string Name = "";
        public Vector3 Translation;
        public readonly List<int> Children = new();
        public int Mesh = -1, Skin = -1;
    }

    /// <summary>
    /// Positions, Normals, Uvs and Weights run in parallel, one entry per vertex: Write gives each
    /// accessor the count of Positions, so the lengths must agree. At least one vertex is needed,
    /// because the bounds are found with Aggregate, which throws on an empty list. Indices are
    /// stored as 16-bit numbers, so a larger one would wrap round.
    /// </summary>
    public sealed class Primitive
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        /// <summary>
        /// b0 and b1 are places in Joints, not node indices; w0 and w1 should add up to 1.
        /// </summary>
        public readonly List<(int b0, int b1, float w0, float w1)> Weights = new();
        public readonly List<int> Indices = new();
        public int Material;
    }

    public sealed class GMesh
    {
        public string Name = "";
        public readonly List<Primitive> Primitives = new();
    }

    /// <summary>
    /// Image is an index into Images, or negative for a plain colour.
    /// </summary>
    public sealed record GMaterial(string Name, Rgb Color, int Image, bool Nearest);

    public readonly List<GNode> Nodes = new();
    public readonly List<int> Roots = new();
    public readonly List<GMesh> Meshes = new();
    public readonly List<GMaterial> Materials = new();
    public readonly List<(string name, byte[] png)> Images = new();
    /// <summary>The skin: joint node indices, their world rest positions (the bones are never turned at rest), the skeleton node.</summary>
    public int[] Joints = [];
    /// <summary>
    /// Must be set to a node index whenever Joints is not empty, since it is then written as it
    /// stands.
    /// </summary>
    public int Skeleton = -1;

    /// <summary>
    /// Working state of a single Write call: the binary buffer, and the JSON entries for views and
    /// accessors, already separated by commas.
    /// </summary>
    private readonly List<byte> bin = new();
    private readonly StringBuilder views = new();
    private readonly StringBuilder accessors = new();
    private int viewCount, accessorCount;

    /// <summary>
    /// The invariant culture keeps the decimal point on machines that use a comma. Values must be
    /// finite, as JSON has no NaN or infinity.
    /// </summary>
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    /// <summary>
    /// Backslashes are doubled first; the other way round, the ones added before quotes would be
    /// doubled too.
    /// </summary>
    private static string Q(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    /// <summary>
    /// Pads first, so each view starts at a multiple of 4, as glTF alignment needs. Six bytes of
    /// indices at offset 0 put the next view at 8, while the byteLength stays 6.
    /// </summary>
    private int View(byte[] data, int? target)
    {
        while (bin.Count % 4 != 0) bin.Add(0);
        if (viewCount > 0) views.Append(',');
        views.Append($"{{\"buffer\":0,\"byteOffset\":{bin.Count},\"byteLength\":{data.Length}{(target is { } t ? $",\"target\":{t}" : "")}}}");
        bin.AddRange(data);
        return viewCount++;
    }

    /// <summary>
    /// Gives each accessor a view of its own. Count is in elements, not bytes, and extra is raw
    /// JSON that must begin with a comma.
    /// </summary>
    private int Accessor(byte[] data, int componentType, string type, int count, int? target, string extra = "")
    {
        int view = View(data, target);
        if (accessorCount > 0) accessors.Append(',');
        accessors.Append($"{{\"bufferView\":{view},\"componentType\":{componentType},\"count\":{count},\"type\":\"{type}\"{extra}}}");
        return accessorCount++;
    }

    private static byte[] Floats(IEnumerable<float> f)
    {
        var list = f.ToList();
        var b = new byte[list.Count * 4];
        for (int i = 0; i < list.Count; i++) BitConverter.TryWriteBytes(b.AsSpan(i * 4), list[i]);
        return b;
    }

    /// <summary>
    /// Positions, normals, node translations and joint places must all pass through here; leaving
    /// one out would tear the skin from its bones.
    /// </summary>
    private static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    public byte[] Write()
    {
        // Starting from empty buffers lets the same model be written again with the same result.
        bin.Clear(); views.Clear(); accessors.Clear(); viewCount = accessorCount = 0;
        var meshJson = new List<string>();
        foreach (var mesh in Meshes)
        {
            var prims = new List<string>();
            foreach (var p in mesh.Primitives)
            {
                var pos = p.Positions.Select(M).ToList();
                // The bounds are taken after mirroring, because the sign change swaps the ends: x
                // from 1 to 3 becomes -3 to -1.
                var min = pos.Aggregate(Vector3.Min);
                var max = pos.Aggregate(Vector3.Max);
                int aPos = Accessor(Floats(pos.SelectMany(v => new[] { v.X, v.Y, v.Z })), 5126, "VEC3", pos.Count, 34962,
                    $",\"min\":[{F(min.X)},{F(min.Y)},{F(min.Z)}],\"max\":[{F(max.X)},{F(max.Y)},{F(max.Z)}]");
                int aNor = Accessor(Floats(p.Normals.Select(M).SelectMany(v => new[] { v.X, v.Y, v.Z })), 5126, "VEC3", pos.Count, 34962);
                int aUv = Accessor(Floats(p.Uvs.SelectMany(v => new[] { v.X, v.Y })), 5126, "VEC2", pos.Count, 34962);
                // Four 16-bit joint numbers per vertex. The last two stay 0 and get weight 0
                // below.
                var joints = new byte[p.Weights.Count * 8];
                for (int i = 0; i < p.Weights.Count; i++)
                {
                    BitConverter.TryWriteBytes(joints.AsSpan(i * 8), (ushort)p.Weights[i].b0);
                    BitConverter.TryWriteBytes(joints.AsSpan(i * 8 + 2), (ushort)p.Weights[i].b1);
                }
                int aJ = Accessor(joints, 5123, "VEC4", pos.Count, 34962);
                int aW = Accessor(Floats(p.Weights.SelectMany(w => new[] { w.w0, w.w1, 0f, 0f })), 5126, "VEC4", pos.Count, 34962);
                var idx = new byte[p.Indices.Count * 2];
                for (int i = 0; i < p.Indices.Count; i++) BitConverter.TryWriteBytes(idx.AsSpan(i * 2), (ushort)p.Indices[i]);
                int aIdx = Accessor(idx, 5123, "SCALAR", p.Indices.Count, 34963);
                prims.Add($"{{\"attributes\":{{\"POSITION\":{aPos},\"NORMAL\":{aNor},\"TEXCOORD_0\":{aUv},\"JOINTS_0\":{aJ},\"WEIGHTS_0\":{aW}}},\"indices\":{aIdx},\"material\":{p.Material}}}");
            }
            meshJson.Add($"{{\"name\":{Q(mesh.Name)},\"primitives\":[{string.Join(",", prims)}]}}");
        }

        // Inverse bind matrices: the bones are only moved at rest, so each is a move back from the bone's world place.
        var world = new Vector3[Nodes.Count];
        // Adds up translations from the root down. A joint that no root leads to would keep the
        // place zero, and a cycle among the children would never end.
        void Place(int n, Vector3 at) { world[n] = at + Nodes[n].Translation; foreach (var c in Nodes[n].Children) Place(c, world[n]); }
        foreach (var r in Roots) Place(r, Vector3.Zero);
        var ibm = new List<float>();
        foreach (var j in Joints)
        {
            var t = M(world[j]);
            // Column-major order puts the move in the last row of numbers. A bone at (0.2, 0.9, 0)
            // is mirrored to (-0.2, 0.9, 0), so its matrix moves by (0.2, -0.9, 0).
            ibm.AddRange([1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -t.X, -t.Y, -t.Z, 1]);
        }
        int aIbm = Joints.Length > 0 ? Accessor(Floats(ibm), 5126, "MAT4", Joints.Length, null) : -1;

        var imageJson = new List<string>();
        foreach (var (name, png) in Images)
        {
            int view = View(png, null);
            imageJson.Add($"{{\"name\":{Q(name)},\"bufferView\":{view},\"mimeType\":\"image/png\"}}");
        }
        while (bin.Count % 4 != 0) bin.Add(0);

        var json = new StringBuilder();
        json.Append("{\"asset\":{\"version\":\"2.0\",\"generator\":\"Lamplit CharacterGen\"},\"scene\":0,");
        json.Append($"\"scenes\":[{{\"nodes\":[{string.Join(",", Roots)}]}}],");
        json.Append("\"nodes\":[");
        for (int i = 0; i < Nodes.Count; i++)
        {
            var n = Nodes[i];
            if (i > 0) json.Append(',');
            json.Append($"{{\"name\":{Q(n.Name)}");
            if (n.Translation != Vector3.Zero) { var t = M(n.Translation); json.Append($",\"translation\":[{F(t.X)},{F(t.Y)},{F(t.Z)}]"); }
            if (n.Children.Count > 0) json.Append($",\"children\":[{string.Join(",", n.Children)}]");
            if (n.Mesh >= 0) json.Append($",\"mesh\":{n.Mesh}");
            if (n.Skin >= 0) json.Append($",\"skin\":{n.Skin}");
            json.Append('}');
        }
        json.Append("],");
        json.Append($"\"meshes\":[{string.Join(",", meshJson)}],");
        json.Append("\"materials\":[");
        for (int i = 0; i < Materials.Count; i++)
        {
            var m = Materials[i];
            if (i > 0) json.Append(',');
            json.Append($"{{\"name\":{Q(m.Name)},\"pbrMetallicRoughness\":{{\"baseColorFactor\":[{F(m.Color.R / 255f)},{F(m.Color.G / 255f)},{F(m.Color.B / 255f)},1]");
            if (m.Image >= 0) json.Append($",\"baseColorTexture\":{{\"index\":{m.Image}}}");
            json.Append(",\"metallicFactor\":0,\"roughnessFactor\":1}}");
        }
        json.Append("],");
        // Left out when there are no images, since glTF does not allow empty arrays. There is one
        // texture per image in the same order, so a material's image index also serves as its
        // texture index.
        if (Images.Count > 0)
        {
            json.Append($"\"images\":[{string.Join(",", imageJson)}],");
            json.Append("\"samplers\":[{\"magFilter\":9728,\"minFilter\":9728}],");
            json.Append($"\"textures\":[{string.Join(",", Images.Select((_, i) => $"{{\"sampler\":0,\"source\":{i}}}"))}],");
        }
        if (Joints.Length > 0) json.Append($"\"skins\":[{{\"name\":\"Skeleton\",\"joints\":[{string.Join(",", Joints)}],\"inverseBindMatrices\":{aIbm},\"skeleton\":{Skeleton}}}],");
        json.Append($"\"accessors\":[{accessors}],\"bufferViews\":[{views}],\"buffers\":[{{\"byteLength\":{bin.Count}}}]}}");

        var jsonBytes = Encoding.UTF8.GetBytes(json.ToString());
        // Rounds up to a multiple of 4: 101 becomes 104, 100 stays. Spaces fill the gap, which
        // JSON ignores.
        int jsonLen = (jsonBytes.Length + 3) & ~3;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The total covers the 12-byte header and two 8-byte chunk heads: 104 bytes of JSON and 40
        // of data give 172.
        w.Write(0x46546C67u); w.Write(2u); w.Write((uint)(12 + 8 + jsonLen + 8 + bin.Count));
        w.Write((uint)jsonLen); w.Write(0x4E4F534Au); w.Write(jsonBytes);
        for (int i = jsonBytes.Length; i < jsonLen; i++) w.Write((byte)' ');
        w.Write((uint)bin.Count); w.Write(0x004E4942u); w.Write(bin.ToArray());
        w.Flush();
        return ms.ToArray();
    }
}
