using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// A model made in a modelling tool: a tree of named nodes, their meshes (rigid or skinned) with materials and
/// textures, skins, and animation clips. <see cref="Instantiate"/> builds the nodes as scene objects under a
/// parent, with a renderer for each mesh part, so that bones, faces and props are found by name like any other
/// object. Every instance shares the model's meshes, materials and clips.
/// </summary>
public sealed class ModelAsset : DataAsset
{
    /// <summary>One node: a named transform, optionally with mesh parts drawn at it (or skinned by <see cref="Skin"/>).</summary>
    public sealed class Node
    {
        public string Name = "";
        /// <summary>The parent node's index, or -1 for a root.</summary>
        public int Parent = -1;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
        /// <summary>The meshes drawn at this node, one renderer each.</summary>
        public List<Part> Parts = new();
        /// <summary>The skin that deforms this node's meshes, or -1 for rigid meshes.</summary>
        public int Skin = -1;
        /// <summary>The child node indices, in order.</summary>
        public List<int> Children = new();
    }

    /// <summary>A mesh with its material.</summary>
    public sealed record Part(Mesh Mesh, Material? Material);

    /// <summary>A skin: its joints (node indices, in the order the meshes' bone indices use) and its skeleton's top node.</summary>
    public sealed class SkinInfo
    {
        public string Name = "";
        public int[] Joints = [];
        /// <summary>The node at the top of the skeleton, or -1 when the file names none.</summary>
        public int Skeleton = -1;
    }

    /// <summary>Every node; index order is the file's.</summary>
    public List<Node> Nodes { get; } = new();

    /// <summary>The nodes built by <see cref="Instantiate"/>, in order.</summary>
    public List<int> Roots { get; } = new();

    public List<SkinInfo> Skins { get; } = new();
    public List<Mesh> Meshes { get; } = new();
    public List<Material> Materials { get; } = new();
    public List<Texture> Textures { get; } = new();

    /// <summary>The animation clips; their curve paths start below the object the model is built under.</summary>
    public List<AnimationClip> Clips { get; } = new();

    /// <summary>
    /// A controller with one looping state per clip, named like the clip, the first entered first (null when the
    /// model has no clips).
    /// </summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>
    /// The clip, material, mesh or texture named <paramref name="name"/> of type <paramref name="type"/>, or null.
    /// </summary>
    public EngineObject? FindPart(string name, Type type)
    {
        foreach (var list in new IEnumerable<EngineObject>[] { Clips, Materials, Meshes, Textures })
            foreach (var o in list)
                if (o.Name == name && type.IsInstanceOfType(o)) return o;
        if (name == "Controller" && Controller is not null && type.IsInstanceOfType(Controller)) return Controller;
        return null;
    }

    /// <summary>The names <see cref="FindPart"/> knows, for error messages.</summary>
    public IEnumerable<string> PartNames =>
        Clips.Select(static c => c.Name).Concat(Materials.Select(static m => m.Name)).Concat(Meshes.Select(static m => m.Name)).Concat(Textures.Select(static t => t.Name));

    /// <summary>
    /// Builds the root nodes and everything under them as objects of <paramref name="scene"/> under
    /// <paramref name="parent"/>, each with its mesh renderers; returns the objects made for the roots. Renderer
    /// components are added without running hooks (the scene runs them when it loads).
    /// </summary>
    public List<SceneObject> Instantiate(Scene scene, Transform? parent)
    {
        var made = new Transform?[Nodes.Count];
        var roots = new List<SceneObject>();
        foreach (int r in Roots) roots.Add(Build(scene, parent, r, made).SceneObject);
        for (int i = 0; i < Nodes.Count; i++)
        {
            var node = Nodes[i];
            var t = made[i];
            if (t is null) continue;
            foreach (var part in node.Parts)
            {
                if (node.Skin >= 0)
                {
                    var skin = Skins[node.Skin];
                    var r = new SkinnedMeshRenderer
                    {
                        mesh = part.Mesh,
                        material = part.Material,
                        bones = skin.Joints.Select(j => made[j]).ToArray(),
                        rootBone = skin.Skeleton >= 0 ? made[skin.Skeleton] : null,
                    };
                    t.SceneObject.AddComponent(r, runHooks: false);
                }
                else
                {
                    t.SceneObject.AddComponent(new MeshRenderer { mesh = part.Mesh, material = part.Material }, runHooks: false);
                }
            }
        }
        return roots;
    }

    private Transform Build(Scene scene, Transform? parent, int index, Transform?[] made)
    {
        var node = Nodes[index];
        var o = scene.CreateObject(node.Name, parent);
        var t = o.Transform;
        t.LocalPosition = node.Position;
        t.LocalRotation = node.Rotation;
        t.LocalScale = node.Scale;
        made[index] = t;
        foreach (int c in node.Children) Build(scene, t, c, made);
        return t;
    }

    /// <summary>The path of names from the object the model is built under down to node <paramref name="index"/>.</summary>
    public string PathOf(int index)
    {
        var names = new List<string>();
        for (int i = index; i >= 0; i = Nodes[i].Parent) names.Add(Nodes[i].Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
