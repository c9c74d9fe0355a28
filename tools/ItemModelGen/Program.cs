// Writes the demo items' 3D models: a mesh per part and one template prefab per item, shown turning in the item
// window, and an inventory icon of each drawn from the same meshes. Every model is built from exact shapes, so
// running the tool again gives the same bytes.
//   dotnet run --project tools/ItemModelGen -- [content folder, default content]
using System.Numerics;
using System.Text;
using ItemModelGen;

// Builds each item's parts as meshes in code and writes them out one item at a time: the part
// meshes first, then a prefab naming them by path, then a PNG icon. Items.All yields lazily, so an
// item is built only when the loop reaches it. The Items methods hold the shapes and sizes, while
// the loop holds the file layout and naming. The prefab takes a part's Material but the icon takes
// its IconColour, so a change of look has to be made in both.
string content = args.Length > 0 ? args[0] : "content";
string models = Path.Combine(content, "items", "models");
// Creating the deepest folder also creates items/models, where the prefabs and icons go; folders
// that already exist are left as they are.
Directory.CreateDirectory(Path.Combine(models, "meshes"));

foreach (var item in Items.All())
{
    var prefab = new StringBuilder();
    // Lines end in an explicit \n rather than the platform's newline, so the bytes don't depend on
    // the system. The leading spaces in the lines below are YAML nesting and must stay in step.
    prefab.Append("# Written by tools/ItemModelGen (dotnet run --project tools/ItemModelGen -- content); edit the tool, not this file.\n");
    prefab.Append("# ").Append(item.Comment).Append('\n');
    prefab.Append("# On layer ").Append(Items.Layer).Append(", the layer the item window's camera draws.\n");
    prefab.Append("objects:\n");
    prefab.Append("  - name: ").Append(item.Name).Append('\n');
    prefab.Append("    layer: ").Append(Items.Layer).Append('\n');
    prefab.Append("    children:\n");
    foreach (var part in item.Parts)
    {
        // Relative to the content folder and with forward slashes, because the prefab stores this
        // same path. The brass key's part Key gives items/models/meshes/brass_key_key.yaml. Part
        // names within an item must differ by more than case, or the later mesh overwrites the
        // earlier one.
        string meshPath = $"items/models/meshes/{item.File}_{part.Name.ToLowerInvariant()}.yaml";
        File.WriteAllText(Path.Combine(content, meshPath), part.Mesh.ToYaml($"{item.Name}: {part.Name}. Written by tools/ItemModelGen."));
        prefab.Append("      - name: ").Append(part.Name).Append('\n');
        prefab.Append("        layer: ").Append(Items.Layer).Append('\n');
        prefab.Append("        components:\n");
        prefab.Append("          - {type: MeshRenderer, mesh: ").Append(meshPath).Append(", material: ").Append(part.Material).Append("}\n");
    }
    var path = Path.Combine(models, item.File + ".yaml");
    File.WriteAllText(path, prefab.ToString());
    Console.WriteLine(path);
    var icon = Path.Combine(models, item.File + "_icon.png");
    // The sizes must agree: Png.Write reads 64 x 64 pixels of four bytes, 16384 in all, from the
    // array Icon.Draw returns.
    Png.Write(icon, 64, 64, Icon.Draw(item.Parts.Select(p => (p.Mesh, p.IconColour)).ToList(), 64));
    Console.WriteLine(icon);
}

namespace ItemModelGen
{
    internal sealed record Part(string Name, MeshBuilder Mesh, string Material, Vector3 IconColour);

    /// <summary>
    /// File is the stem of the item's file names, so two items must not share it. Comment goes into
    /// a single YAML comment line and must not contain a line break.
    /// </summary>
    internal sealed record Item(string File, string Name, string Comment, Part[] Parts);

    /// <summary>The four items of the case, each about one unit across, centred on the origin.</summary>
    internal static class Items
    {
        public const int Layer = 8;

        private static readonly Vector3 Brass = new(0.86f, 0.66f, 0.3f);

        public static IEnumerable<Item> All()
        {
            yield return BrassKey();
            yield return EdgarsNote();
            yield return Matches();
            yield return SpareWick();
        }

        // A ring bow, a collar, a round shaft and a bit with two wards.
        private static Item BrassKey()
        {
            var m = new MeshBuilder();
            m.Ring(new Vector3(-0.37f, 0, 0), Vector3.UnitZ, 0.2f, 0.055f, 40, 14);
            m.Ring(new Vector3(-0.12f, 0, 0), Vector3.UnitX, 0.06f, 0.025f, 24, 8);
            // Starts at x = -0.37 + 0.2 = -0.17, on the centre line of the bow's ring, so bow and
            // shaft overlap without a gap.
            m.Rod(new Vector3(-0.17f, 0, 0), new Vector3(0.57f, 0, 0), 0.04f, 14);
            // Both wards reach up to y = -0.02, inside the shaft's 0.04 radius, so they join it.
            m.Box(new Vector3(0.47f, -0.09f, 0), new Vector3(0.07f, 0.14f, 0.025f));
            m.Box(new Vector3(0.34f, -0.07f, 0), new Vector3(0.05f, 0.1f, 0.025f));
            return new Item("brass_key", "Brass key model", "A heavy brass key: ring bow, collar, shaft and bit.", [new Part("Key", m, "materials/brass.yaml", Brass)]);
        }

        // A letter folded once, lying half open, with lines of ink.
        private static Item EdgarsNote()
        {
            var paper = new MeshBuilder();
            const float w = 0.7f, d = 0.45f, lift = 0.12f;
            // Each half slopes by lift over d, and (0, d, -lift) is at right angles to the slope
            // (0, lift, d); n2 mirrors it for the other half.
            var n1 = Vector3.Normalize(new Vector3(0, d, -lift));
            var n2 = Vector3.Normalize(new Vector3(0, d, lift));
            int a = paper.Vertex(new Vector3(-w / 2, 0, -d), n1, new Vector2(0, 1));
            int b = paper.Vertex(new Vector3(w / 2, 0, -d), n1, new Vector2(1, 1));
            int c = paper.Vertex(new Vector3(w / 2, lift, 0), n1, new Vector2(1, 0.5f));
            int e = paper.Vertex(new Vector3(-w / 2, lift, 0), n1, new Vector2(0, 0.5f));
            paper.Quad(a, b, c, e);
            // The fold's two corners are added again with n2, since sharing c and e would give
            // both halves one normal there and blur the crease.
            int f = paper.Vertex(new Vector3(-w / 2, lift, 0), n2, new Vector2(0, 0.5f));
            int g = paper.Vertex(new Vector3(w / 2, lift, 0), n2, new Vector2(1, 0.5f));
            int h = paper.Vertex(new Vector3(w / 2, 0, d), n2, new Vector2(1, 0));
            int k = paper.Vertex(new Vector3(-w / 2, 0, d), n2, new Vector2(0, 0));
            paper.Quad(f, g, h, k);
            var ink = new MeshBuilder();
            for (int line = 0; line < 5; line++)
            {
                float z = 0.08f + line * 0.07f;
                float y = lift * (1 - z / d) + 0.004f;
                float len = line == 4 ? 0.3f : 0.52f;
                // Adding len / 2 keeps the left edge at x = -0.27 for each line, so the short last
                // one still lines up.
                ink.Box(new Vector3(-w / 2 + 0.08f + len / 2, y, z), new Vector3(len, 0.004f, 0.012f));
            }
            return new Item("edgar_note", "Edgar's note model", "Edgar's note to Mina, folded once and lying half open.",
                [new Part("Paper", paper, "materials/paper.yaml", new(0.93f, 0.9f, 0.8f)), new Part("Ink", ink, "materials/soot.yaml", new(0.1f, 0.08f, 0.07f))]);
        }

        // A matchbox with its drawer half out and three matches in it.
        private static Item Matches()
        {
            var box = new MeshBuilder();
            box.Box(new Vector3(0, 0.09f, 0), new Vector3(0.6f, 0.02f, 0.38f));
            box.Box(new Vector3(0, -0.09f, 0), new Vector3(0.6f, 0.02f, 0.38f));
            // The sides are 0.16 high to fill the gap between the plates' inner faces at y = 0.08
            // and -0.08.
            box.Box(new Vector3(0, 0, 0.18f), new Vector3(0.6f, 0.16f, 0.02f));
            box.Box(new Vector3(0, 0, -0.18f), new Vector3(0.6f, 0.16f, 0.02f));
            var drawer = new MeshBuilder();
            // Runs from x = 0 to 0.56 while the box ends at 0.3, so 0.26 sticks out. Its 0.33
            // width fits the 0.34 between the sides.
            drawer.Box(new Vector3(0.28f, -0.07f, 0), new Vector3(0.56f, 0.015f, 0.33f));
            drawer.Box(new Vector3(0.55f, -0.02f, 0), new Vector3(0.02f, 0.1f, 0.33f));
            var sticks = new MeshBuilder();
            var heads = new MeshBuilder();
            for (int i = 0; i < 3; i++)
            {
                // The middle match lies 0.02 higher than its neighbours.
                float z = -0.08f + i * 0.08f, y = -0.045f + (i == 1 ? 0.02f : 0);
                sticks.Box(new Vector3(0.24f, y, z), new Vector3(0.46f, 0.025f, 0.025f));
                heads.Ring(new Vector3(0.48f, y, z), Vector3.UnitX, 0.008f, 0.022f, 10, 8);
            }
            return new Item("matches", "Matches model", "A box of matches from the parlour drawer.",
                [new Part("Box", box, "materials/wood_dark.yaml", new(0.45f, 0.3f, 0.2f)), new Part("Drawer", drawer, "materials/wood.yaml", new(0.7f, 0.52f, 0.34f)),
                 new Part("Sticks", sticks, "materials/wood.yaml", new(0.85f, 0.72f, 0.5f)), new Part("Heads", heads, "items/models/match_head.yaml", new(0.72f, 0.12f, 0.08f))]);
        }

        // A coil of lamp wick wound on a brass spool.
        private static Item SpareWick()
        {
            var spool = new MeshBuilder();
            spool.Rod(new Vector3(0, -0.22f, 0), new Vector3(0, 0.22f, 0), 0.09f, 20);
            spool.Rod(new Vector3(0, -0.25f, 0), new Vector3(0, -0.22f, 0), 0.26f, 28);
            spool.Rod(new Vector3(0, 0.22f, 0), new Vector3(0, 0.25f, 0), 0.26f, 28);
            var cord = new MeshBuilder();
            var path = new List<Vector3>();
            const int turns = 6, perTurn = 24;
            // The bound is inclusive: 145 points close the sixth turn at (0.14, 0.19, 0), where
            // the loose end begins.
            for (int i = 0; i <= turns * perTurn; i++)
            {
                float a = 2 * MathF.PI * i / perTurn;
                // With the cord's 0.03 radius, the coil's limits of -0.19 and 0.19 just meet the
                // flanges at -0.22 and 0.22.
                float y = -0.19f + 0.38f * i / (turns * perTurn);
                path.Add(new Vector3(MathF.Cos(a) * 0.14f, y, MathF.Sin(a) * 0.14f));
            }
            for (int i = 0; i <= 16; i++) path.Add(new Vector3(0.14f + i * 0.02f, 0.19f - i * 0.004f, 0.01f * i));
            cord.Tube(path, 0.03f, 10, closed: false);
            return new Item("spare_wick", "Spare wick model", "A spare lamp wick, coiled on its spool.",
                [new Part("Spool", spool, "materials/brass.yaml", Brass), new Part("Cord", cord, "items/models/wick_cotton.yaml", new(0.9f, 0.86f, 0.74f))]);
        }
    }
}
