/*
 * Turns a parsed glTF file into engine objects in three stages: GltfReferences.Check looks at the
 * file, SharpGLTF parses it, and a Builder made for that one import converts the result. Build
 * first adds the nodes, then marks those in the scene, and only then makes skins, mesh parts and
 * clips, which rely on both. Nodes keep their glTF index as list position, so parents, children,
 * roots, joints and skeletons refer to each other by plain index. Meshes, materials and textures
 * are made on first use, kept in dictionaries for sharing, and copied to the model's lists at the
 * end. Geometry and motion pass through the small mirror helpers V, Q, QV and M, which must stay
 * in agreement.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Lamplit.Engine;

/// <summary>
/// Reads glTF 2.0 models (.gltf with embedded or separate buffers and images, and .glb) into a
/// <see cref="ModelAsset"/>: nodes, triangle meshes with normals, UVs, vertex colours and up to four bone weights a
/// vertex, base-colour materials and textures, skins and animations (translation, rotation, scale; step, linear
/// and cubic-spline keys).
/// </summary>
/// <remarks>
/// glTF is right-handed; the engine is left-handed with +Z forward. The importer mirrors X, so a model that faces
/// +Z in its file faces +Z here, its left hand still on its left. Files the model names must lie beside it (or
/// below); a path that climbs out or is absolute is refused. Any fault fails the whole import with the file and
/// the glTF element named; nothing half-built is returned.
/// </remarks>
public static class GltfImporter
{
    /// <summary>
    /// A mirror along X is its own inverse, so this one matrix serves on both sides of the product
    /// in M.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>
    /// Imports the model at <paramref name="fullPath"/>; <paramref name="name"/> (the content-relative path) is the
    /// name errors and warnings give.
    /// </summary>
    /// <exception cref="ContentException">The file is damaged, truncated, names a missing or out-of-place file, or
    /// holds something the engine cannot build (a skin whose joints are not under its skeleton, say).</exception>
    public static ModelAsset Load(string name, string fullPath, Action<string> warn)
    {
        // Runs ahead of the parser and outside the try blocks, so whatever it throws reaches the
        // caller unwrapped.
        GltfReferences.Check(name, fullPath);
        ModelRoot root;
        try
        {
            // TryFix lets SharpGLTF mend what it can in a faulty file rather than reject it, so
            // the builder still checks indices and counts itself.
            root = ModelRoot.Load(fullPath, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException(name, 0, 0, $"cannot read the model: {Describe(e)}; expected a glTF 2.0 file (.gltf or .glb) as a modelling tool writes it");
        }
        try
        {
            // A fresh builder for each import keeps the caches and the given warnings from leaking
            // between models.
            return new Builder(name, root, warn).Build();
        }
        catch (Exception e) when (e is not ContentException)
        {
            // The filter lets the builder's own ContentExceptions through, since they already name
            // the faulty element; only exceptions of other types are wrapped here.
            throw new ContentException(name, 0, 0, $"cannot build the model: {Describe(e)}");
        }
    }

    private static string Describe(Exception e)
    {
        // Line breaks become spaces so that a problem stays on one line when printed.
        var msg = e.Message.ReplaceLineEndings(" ").Trim();
        // The inner message is added in brackets unless the outer one already contains it, which
        // avoids saying the same thing twice.
        return e.InnerException is { } inner && !msg.Contains(inner.Message, StringComparison.Ordinal) ? msg + " (" + inner.Message.ReplaceLineEndings(" ").Trim() + ")" : msg;
    }

    /// <summary>
    /// Mirrors a position or direction: (2, 3, 4) becomes (-2, 3, 4).
    /// </summary>
    private static Vector3 V(Vector3 v) => new(-v.X, v.Y, v.Z);
    /// <summary>
    /// Mirrors a rotation. Turns about X keep their sense while turns about Y and Z reverse: a
    /// quarter turn about Y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707).
    /// </summary>
    private static Quaternion Q(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
    /// <summary>
    /// Same signs as Q, but as a plain vector for spline tangents, which are rates of change and
    /// not unit rotations, so they must not be normalised.
    /// </summary>
    private static Vector4 QV(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
    /// <summary>
    /// Mirrors a whole transform by going into file space, applying it and coming back. A move of
    /// (2, 3, 4) becomes (-2, 3, 4), matching V, and a pure scale is unchanged because the two sign
    /// flips cancel.
    /// </summary>
    private static Matrix4x4 M(Matrix4x4 m) => Mirror * m * Mirror;

    /// <summary>
    /// Holds the state of one import. Build is meant to run once, because it appends to the same
    /// model and caches.
    /// </summary>
    private sealed class Builder(string file, ModelRoot root, Action<string> warn)
    {
        private readonly ModelAsset model = new();
        /// <summary>
        /// The skin is part of the key, -1 for none, because bone weights and bind poses are stored
        /// in the mesh: one glTF mesh used with two skins needs two engine meshes.
        /// </summary>
        private readonly Dictionary<(int mesh, int prim, int skin), Engine.Mesh> meshes = new();
        private readonly Dictionary<int, Engine.Material> materials = new();
        private readonly Dictionary<int, Engine.Texture> textures = new();
        private readonly HashSet<string> warned = new();
        /// <summary>
        /// Shared by the primitives that name no material; stays null, and out of the model's list,
        /// when there are none.
        /// </summary>
        private Engine.Material? defaultMaterial;

        public ModelAsset Build()
        {
            var nodes = root.LogicalNodes;
            // Every node is converted, even those outside the scene, so that list position equals
            // glTF index. Skipping one would shift every index stored elsewhere.
            for (int i = 0; i < nodes.Count; i++) model.Nodes.Add(MakeNode(nodes[i]));
            // Falls back to the first scene when the file marks none as default; null only when it
            // has no scenes at all.
            var scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null);
            var inScene = new bool[nodes.Count];
            // A file with no scene shows every node that has no parent.
            var roots = scene is not null ? scene.VisualChildren : nodes.Where(static n => n.VisualParent is null);
            foreach (var n in roots)
            {
                model.Roots.Add(n.LogicalIndex);
                // Marks the whole subtree, so inScene is complete before MakeSkin and MakeClip
                // consult it.
                Mark(n, inScene);
            }
            for (int i = 0; i < root.LogicalSkins.Count; i++) model.Skins.Add(MakeSkin(root.LogicalSkins[i], i, inScene));
            // Fills the mesh, material and texture dictionaries, so it has to come before they are
            // copied into the model below.
            for (int i = 0; i < nodes.Count; i++) AddParts(nodes[i], model.Nodes[i]);
            for (int i = 0; i < root.LogicalAnimations.Count; i++)
                if (MakeClip(root.LogicalAnimations[i], i, inScene) is { } clip) model.Clips.Add(clip);
            if (model.Clips.Count > 0) model.Controller = MakeController();
            // Sorted by glTF index for a stable order, but position is not index: if only
            // materials 0 and 2 are used, material 2 lands at position 1.
            model.Materials.AddRange(materials.OrderBy(static kv => kv.Key).Select(static kv => kv.Value));
            if (defaultMaterial is not null) model.Materials.Add(defaultMaterial);
            model.Textures.AddRange(textures.OrderBy(static kv => kv.Key).Select(static kv => kv.Value));
            model.Meshes.AddRange(meshes.Values);
            return model;
        }

        private static void Mark(GltfNode n, bool[] inScene)
        {
            inScene[n.LogicalIndex] = true;
            foreach (var c in n.VisualChildren) Mark(c, inScene);
        }

        /// <summary>
        /// Slashes are replaced so that a node's name cannot be mistaken for several steps of a
        /// path: "arm/left" becomes "arm_left". An unnamed node 3 is called "node3".
        /// </summary>
        private static string NodeName(GltfNode n) => string.IsNullOrEmpty(n.Name) ? $"node{n.LogicalIndex}" : n.Name.Replace('/', '_');

        private ModelAsset.Node MakeNode(GltfNode n)
        {
            // Two routes lead to the same mirrored parts. A transform given as parts is mirrored
            // by V and Q with its scale untouched; a matrix is mirrored whole by M before it is
            // decomposed, so its parts must not be mirrored again.
            var local = n.LocalTransform;
            Vector3 scale, translation;
            Quaternion rotation;
            if (local.IsSRT)
            {
                // Given as parts (a scale of 0 that hides a node included): mirrored part by part.
                scale = local.Scale;
                rotation = Q(local.Rotation);
                translation = V(local.Translation);
            }
            else if (!Matrix4x4.Decompose(M(n.LocalMatrix), out scale, out rotation, out translation))
                throw new ContentException(file, 0, 0, $"nodes[{n.LogicalIndex}] ('{NodeName(n)}') has a matrix that is not a rotation, scale and move; expected an affine transform without shear");
            // Parent and Skin use -1 for none, since 0 is a valid index.
            var node = new ModelAsset.Node
            {
                Name = NodeName(n),
                Parent = n.VisualParent?.LogicalIndex ?? -1,
                Position = translation,
                Rotation = Quaternion.Normalize(rotation),
                Scale = scale,
                Skin = n.Skin?.LogicalIndex ?? -1,
            };
            foreach (var c in n.VisualChildren) node.Children.Add(c.LogicalIndex);
            return node;
        }

        private ModelAsset.SkinInfo MakeSkin(Skin skin, int index, bool[] inScene)
        {
            var info = new ModelAsset.SkinInfo { Name = string.IsNullOrEmpty(skin.Name) ? $"skin{index}" : skin.Name, Skeleton = skin.Skeleton?.LogicalIndex ?? -1 };
            // Maps a joint's place in the skin to its node index. Vertex weights and bind poses
            // use the place in the skin, so this order must not change.
            info.Joints = new int[skin.JointsCount];
            for (int j = 0; j < skin.JointsCount; j++)
            {
                var joint = skin.GetJoint(j).Joint;
                info.Joints[j] = joint.LogicalIndex;
                // A joint outside the scene fails the import, whereas an animation channel aimed
                // at such a node is merely skipped in MakeClip.
                if (!inScene[joint.LogicalIndex])
                    throw new ContentException(file, 0, 0, $"skins[{index}] ('{info.Name}') joint {j} is nodes[{joint.LogicalIndex}] ('{NodeName(joint)}'), which is not in the model's scene; expected every joint under the scene's nodes");
                // Checked only when the skin names a skeleton node, which is optional.
                if (skin.Skeleton is { } top && !IsUnder(joint, top))
                    throw new ContentException(file, 0, 0, $"skins[{index}] ('{info.Name}') joint {j} is nodes[{joint.LogicalIndex}] ('{NodeName(joint)}'), which is not under its skeleton nodes[{top.LogicalIndex}] ('{NodeName(top)}'); expected every joint to be the skeleton node or below it");
            }
            return info;
        }

        private static bool IsUnder(GltfNode n, GltfNode top)
        {
            // Starts at the node itself, so a skeleton node that is also a joint passes.
            for (var p = n; p is not null; p = p.VisualParent) if (p == top) return true;
            return false;
        }

        private void AddParts(GltfNode n, ModelAsset.Node node)
        {
            if (n.Mesh is not { } mesh) return;
            var skin = n.Skin;
            foreach (var prim in mesh.Primitives)
            {
                // Strips and fans are accepted because GetTriangleIndices later unrolls them into
                // separate triangles.
                if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES && prim.DrawPrimitiveType != PrimitiveType.TRIANGLE_STRIP && prim.DrawPrimitiveType != PrimitiveType.TRIANGLE_FAN)
                {
                    // The key is the same for the whole file, so only the first such primitive is
                    // reported; the rest are skipped silently.
                    WarnOnce("prim", $"{file}: meshes[{mesh.LogicalIndex}] has {prim.DrawPrimitiveType} primitives, which are not drawn; only triangles are");
                    continue;
                }
                var key = (mesh.LogicalIndex, prim.LogicalIndex, skin?.LogicalIndex ?? -1);
                // Nodes that show the same primitive with the same skin share one engine mesh.
                if (!meshes.TryGetValue(key, out var m)) meshes[key] = m = MakeMesh(mesh, prim, skin);
                node.Parts.Add(new ModelAsset.Part(m, MaterialOf(prim.Material)));
            }
        }

        private Engine.Mesh MakeMesh(GltfMesh mesh, MeshPrimitive prim, Skin? skin)
        {
            string where = $"meshes[{mesh.LogicalIndex}].primitives[{prim.LogicalIndex}]";
            // Positions are the one required attribute, and their count sets the length that the
            // others are measured against.
            var posAcc = prim.GetVertexAccessor("POSITION") ?? throw new ContentException(file, 0, 0, $"{where} has no POSITION attribute; expected vertex positions");
            var pos = posAcc.AsVector3Array();
            int n = pos.Count;
            // The primitive's number is added only when the mesh has several: "Body" with two
            // primitives gives "Body_0" and "Body_1".
            var m = new Engine.Mesh { Name = (string.IsNullOrEmpty(mesh.Name) ? $"mesh{mesh.LogicalIndex}" : mesh.Name) + (mesh.Primitives.Count > 1 ? "_" + prim.LogicalIndex : "") };
            m.vertices = new Vector3[n];
            for (int i = 0; i < n; i++) m.vertices[i] = V(pos[i]);
            if (prim.GetVertexAccessor("NORMAL") is { } norAcc)
            {
                var nor = norAcc.AsVector3Array();
                // A wrong number of normals is refused, while UVs and colours that run short are
                // accepted and simply leave the remaining entries at their default.
                if (nor.Count != n) throw new ContentException(file, 0, 0, $"{where} has {nor.Count} normals for {n} positions; expected one per vertex");
                m.normals = new Vector3[n];
                for (int i = 0; i < n; i++) m.normals[i] = V(nor[i]);
            }
            if (prim.GetVertexAccessor("TEXCOORD_0") is { } uvAcc)
            {
                var uv = uvAcc.AsVector2Array();
                m.uvs = new Vector2[n];
                for (int i = 0; i < n && i < uv.Count; i++) m.uvs[i] = uv[i];
            }
            if (prim.GetVertexAccessor("COLOR_0") is { } colAcc)
            {
                var col = colAcc.AsColorArray();
                m.colors = new Engine.Color[n];
                for (int i = 0; i < n && i < col.Count; i++) m.colors[i] = new Engine.Color(col[i].X, col[i].Y, col[i].Z, col[i].W);
            }
            var tris = new List<int>();
            foreach (var (a, b, c) in prim.GetTriangleIndices())
            {
                // The cast to uint catches negative indices in the same comparison, as -1 turns
                // into 4294967295.
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                    throw new ContentException(file, 0, 0, $"{where} has a triangle ({a}, {b}, {c}) naming a vertex past its {n}; expected indices below {n}");
                // Corner order is kept as in the file. Mirroring the positions has already turned
                // glTF's counter-clockwise front faces into clockwise ones, so swapping corners
                // here would turn the mesh inside out.
                tris.Add(a); tris.Add(b); tris.Add(c);
            }
            m.triangles = tris.ToArray();
            // Needs the mirrored vertices and the finished triangle list, hence its place after
            // both.
            if (m.normals.Length == 0) m.normals = SmoothNormals(m.vertices, m.triangles);
            if (skin is not null) AddWeights(m, prim, skin, where);
            return m;
        }

        // A mesh without normals gets each vertex's average of its triangles' (as seen in the engine's mirrored space,
        // where a front face winds clockwise).
        private static Vector3[] SmoothNormals(Vector3[] v, int[] t)
        {
            var n = new Vector3[v.Length];
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // The minus sign makes up for the mirrored winding. Corners (0,0,0), (1,0,0),
                // (0,1,0) face +Z in the file; mirrored, their cross product is (0,0,-1), and
                // negating it gives +Z again. The length is left alone, so larger triangles weigh
                // more in the average.
                var face = -Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
            }
            // Vertices used by no triangle, or whose faces cancel out or have no area, have
            // nothing to normalise and get straight up instead of NaN.
            for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
            return n;
        }

        private void AddWeights(Engine.Mesh m, MeshPrimitive prim, Skin skin, string where)
        {
            int n = m.vertices.Length;
            var sets = new List<(IList<Vector4> joints, IList<Vector4> weights)>();
            // Sets are read in number order until either half of a pair is missing, so a JOINTS_1
            // without WEIGHTS_1 ends the list at one set.
            for (int s = 0; ; s++)
            {
                var j = prim.GetVertexAccessor($"JOINTS_{s}");
                var w = prim.GetVertexAccessor($"WEIGHTS_{s}");
                if (j is null || w is null) break;
                var ja = j.AsVector4Array();
                var wa = w.AsVector4Array();
                if (ja.Count != n || wa.Count != n) throw new ContentException(file, 0, 0, $"{where} JOINTS_{s}/WEIGHTS_{s} have {ja.Count}/{wa.Count} entries for {n} vertices; expected one per vertex");
                sets.Add((ja, wa));
            }
            if (sets.Count == 0) throw new ContentException(file, 0, 0, $"{where} is skinned by skins[{skin.LogicalIndex}] but has no JOINTS_0 and WEIGHTS_0; expected bone weights on a skinned mesh");
            int jointCount = skin.JointsCount;
            var bw = new BoneWeight[n];
            // Both buffers are reused for each vertex without clearing, which works because the
            // loops below overwrite every slot. Two sets make 8 slots, and set 1, component 2 goes
            // to slot 6.
            Span<int> bones = stackalloc int[sets.Count * 4];
            Span<float> weights = stackalloc float[sets.Count * 4];
            int overFour = 0;
            for (int i = 0; i < n; i++)
            {
                int used = 0;
                for (int s = 0; s < sets.Count; s++)
                {
                    var jv = sets[s].joints[i];
                    var wv = sets[s].weights[i];
                    for (int k = 0; k < 4; k++)
                    {
                        int joint = (int)jv[k];
                        float weight = wv[k];
                        bones[s * 4 + k] = joint;
                        weights[s * 4 + k] = weight;
                        // The joint index is checked only where the weight is above zero, so
                        // unused slots may hold any index.
                        if (weight > 0)
                        {
                            used++;
                            if (joint < 0 || joint >= jointCount)
                                throw new ContentException(file, 0, 0, $"{where} vertex {i} is weighted to joint {joint}, but skins[{skin.LogicalIndex}] has {jointCount}; expected joint indices below {jointCount}");
                        }
                    }
                }
                if (used > 4) overFour++;
                // The shared key means that only the first vertex without weight in the file is
                // named.
                if (!BoneWeight.FromInfluences(bones, weights, out bw[i]))
                    WarnOnce("noweight", $"{file}: {where} vertex {i} has no bone weight; it follows joint 0");
            }
            if (overFour > 0)
                WarnOnce("over4", $"{file}: {where} has {overFour} vertices weighted to more than four joints; the four largest weights of each are kept, renormalised");
            m.boneWeights = bw;
            m.bindPoses = new Matrix4x4[jointCount];
            // One bind pose for each joint, in the skin's joint order, mirrored like the node
            // transforms so that the two still cancel at rest.
            for (int j = 0; j < jointCount; j++) m.bindPoses[j] = M(skin.GetJoint(j).InverseBindMatrix);
        }

        private Engine.Material? MaterialOf(GltfMaterial? mat)
        {
            if (mat is null) return defaultMaterial ??= new Engine.Material { Name = "default", color = new Engine.Color(0.8f, 0.8f, 0.8f) };
            if (materials.TryGetValue(mat.LogicalIndex, out var m)) return m;
            m = new Engine.Material { Name = string.IsNullOrEmpty(mat.Name) ? $"material{mat.LogicalIndex}" : mat.Name, unlit = mat.Unlit, doubleSided = mat.DoubleSided };
            // Metal-rough materials have a base colour; older specular-gloss ones call it diffuse.
            var channel = mat.FindChannel("BaseColor") ?? mat.FindChannel("Diffuse");
            if (channel is { } ch)
            {
                var c = ch.Color;
                // An opaque material ignores the alpha in the file: a stored 0.3 becomes 1, and is
                // kept only in the other alpha modes.
                m.color = new Engine.Color(c.X, c.Y, c.Z, mat.Alpha == AlphaMode.OPAQUE ? 1f : c.W);
                if (ch.Texture is { } tex) m.mainTexture = TextureOf(tex, mat);
            }
            materials[mat.LogicalIndex] = m;
            return m;
        }

        private Engine.Texture? TextureOf(SharpGLTF.Schema2.Texture tex, GltfMaterial mat)
        {
            // Cached by texture and not by image, because the point filter set below belongs to
            // the texture's sampler and two textures may share an image.
            if (textures.TryGetValue(tex.LogicalIndex, out var t)) return t;
            var image = tex.PrimaryImage;
            if (image is null)
                throw new ContentException(file, 0, 0, $"materials[{mat.LogicalIndex}] ('{mat.Name}') uses textures[{tex.LogicalIndex}], which has no image; expected a PNG or JPEG image");
            var content = image.Content;
            string type = content.IsPng ? ".png" : content.IsJpg ? ".jpg" : "";
            if (type.Length == 0)
            {
                WarnOnce("image" + image.LogicalIndex, $"{file}: images[{image.LogicalIndex}] is not a PNG or JPEG image; materials[{mat.LogicalIndex}] ('{mat.Name}') is drawn in its colour alone");
                // The null is not cached, so another material using this image comes through here
                // again, but the key with the image number keeps the warning to one.
                return null;
            }
            var bytes = content.Content.ToArray();
            int w = 0, h = 0;
            // A PNG stores its width and height as big-endian 32-bit numbers at bytes 16 to 23, so
            // 24 bytes are needed; bytes 0, 0, 2, 0 read as 512. For a JPEG both sizes stay 0.
            if (content.IsPng && bytes.Length >= 24)
            {
                w = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
                h = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
            }
            t = Engine.Texture.FromEncoded(string.IsNullOrEmpty(image.Name) ? $"image{image.LogicalIndex}" : image.Name, bytes, type, w, h);
            var sampler = tex.Sampler;
            // Only the magnification filter decides; a texture without a sampler is not point
            // filtered.
            t.PointFilter = sampler is not null && sampler.MagFilter == TextureInterpolationFilter.NEAREST;
            textures[tex.LogicalIndex] = t;
            return t;
        }

        private AnimationClip? MakeClip(Animation anim, int index, bool[] inScene)
        {
            // The file's format has no loop setting to read here, so every clip is set to loop.
            var clip = new AnimationClip { Name = string.IsNullOrEmpty(anim.Name) ? $"animation{index}" : anim.Name, loop = true };
            foreach (var ch in anim.Channels)
            {
                var target = ch.TargetNode;
                // Channels without a target node or aimed outside the scene are dropped without a
                // warning.
                if (target is null || !inScene[target.LogicalIndex]) continue;
                string path = model.PathOf(target.LogicalIndex);
                switch (ch.TargetNodePath)
                {
                    case PropertyPath.translation: clip.curves.Add(VectorCurve(path, CurveProperty.Position, ch.GetTranslationSampler(), convert: true)); break;
                    // Scale is not mirrored, for the same reason that MakeNode leaves it alone.
                    case PropertyPath.scale: clip.curves.Add(VectorCurve(path, CurveProperty.Scale, ch.GetScaleSampler(), convert: false)); break;
                    case PropertyPath.rotation: clip.curves.Add(RotationCurve(path, ch.GetRotationSampler())); break;
                    default:
                        WarnOnce("weights", $"{file}: animations[{index}] ('{clip.Name}') animates {ch.TargetNodePath}, which is not played; only translation, rotation and scale are");
                        break;
                }
            }
            // A clip with no playable curve is left out of the model; the check also guards Max,
            // which throws on an empty list.
            if (clip.curves.Count == 0) return null;
            // The clip lasts as long as its longest curve: curves ending at 1.5 and 2 seconds give
            // 2.
            clip.length = clip.curves.Max(static c => c.EndTime);
            return clip;
        }

        private static TransformCurve.Interpolation ModeOf(AnimationInterpolationMode m) => m switch
        {
            AnimationInterpolationMode.STEP => TransformCurve.Interpolation.Step,
            AnimationInterpolationMode.CUBICSPLINE => TransformCurve.Interpolation.CubicSpline,
            _ => TransformCurve.Interpolation.Linear,
        };

        private static TransformCurve VectorCurve(string path, CurveProperty property, IAnimationSampler<Vector3> sampler, bool convert)
        {
            var mode = ModeOf(sampler.InterpolationMode);
            // Mirroring is linear, so the same function is right for values and for their spline
            // tangents.
            Func<Vector3, Vector3> f = convert ? V : static v => v;
            if (mode == TransformCurve.Interpolation.CubicSpline)
            {
                var keys = sampler.GetCubicKeys().ToArray();
                return TransformCurve.FromVectors(path, property, keys.Select(static k => k.Key).ToArray(), keys.Select(k => f(k.Value.Value)).ToArray(), mode,
                    keys.Select(k => f(k.Value.TangentIn)).ToArray(), keys.Select(k => f(k.Value.TangentOut)).ToArray());
            }
            var lin = sampler.GetLinearKeys().ToArray();
            return TransformCurve.FromVectors(path, property, lin.Select(static k => k.Key).ToArray(), lin.Select(k => f(k.Value)).ToArray(), mode);
        }

        private static TransformCurve RotationCurve(string path, IAnimationSampler<Quaternion> sampler)
        {
            var mode = ModeOf(sampler.InterpolationMode);
            if (mode == TransformCurve.Interpolation.CubicSpline)
            {
                var keys = sampler.GetCubicKeys().ToArray();
                // Key values are normalised as rotations; the tangents go through QV and keep
                // their length, which carries the speed of the turn.
                return TransformCurve.FromRotations(path, keys.Select(static k => k.Key).ToArray(), keys.Select(static k => Quaternion.Normalize(Q(k.Value.Value))).ToArray(), mode,
                    keys.Select(static k => QV(k.Value.TangentIn)).ToArray(), keys.Select(static k => QV(k.Value.TangentOut)).ToArray());
            }
            var lin = sampler.GetLinearKeys().ToArray();
            var values = lin.Select(static k => Quaternion.Normalize(Q(k.Value))).ToArray();
            return TransformCurve.FromRotations(path, lin.Select(static k => k.Key).ToArray(), values, mode);
        }

        private AnimatorController MakeController()
        {
            var layer = new AnimatorLayer { name = "Base Layer" };
            // State names are kept unique: when two clips share a name the first gets the state,
            // and the later one stays in the model's clips without one.
            foreach (var clip in model.Clips)
                if (layer.FindState(clip.Name) is null) layer.states.Add(new AnimatorState { name = clip.Name, clip = clip });
            return new AnimatorController { Name = "Controller", layers = [layer] };
        }

        private void WarnOnce(string key, string text)
        {
            // Add returns false for a key already present, so the first text given for a key is
            // the one reported.
            if (warned.Add(key)) warn(text);
        }
    }
}
