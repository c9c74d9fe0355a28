/*
 * Holds a tree of scene objects and prints it as an indented YAML list. Callers grow the tree with
 * Add and Shape, then call Write on each root with a shared StringBuilder; Write prints the node's
 * own keys and recurses into its children, depth first. Optional keys are left out when they are
 * unset or at their neutral value, so the text stays short.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace CharacterGen;

/// <summary>A scene object to write into a prefab file: placement, components (as YAML text) and children.</summary>
internal sealed class Node
{
    public string Name;
    public Vector3 Position;
    public Vector3? Rotation;
    public Vector3? Scale;
    public bool Active = true;
    /// <summary>A model file built under the object.</summary>
    public string? Model;
    public readonly List<string> Components = new();
    public readonly List<Node> Children = new();

    public Node(string name, Vector3 position = default) { Name = name; Position = position; }

    public Node Add(Node child) { Children.Add(child); return child; }

    /// <summary>
    /// Searches direct children only and returns the first match; First throws
    /// InvalidOperationException when no child has the name.
    /// </summary>
    public Node Child(string name) => Children.First(c => c.Name == name);

    /// <summary>A child that draws a shape with a plain colour.</summary>
    public Node Shape(string name, string shape, Vector3 at, Vector3 size, Rgb color, Vector3? rotation = null)
    {
        var n = new Node(name, at) { Scale = size, Rotation = rotation };
        n.Components.Add($"type: MeshRenderer\nshape: {shape}\nmaterial: {{color: {color.Yaml}}}");
        return Add(n);
    }

    public static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]");
    /// <summary>
    /// Four places drop float noise, so 0.1f prints as 0.1. The invariant culture keeps the decimal
    /// mark a point; a comma would split one list entry into two.
    /// </summary>
    public static string F(float f) => Math.Round(f, 4).ToString(CultureInfo.InvariantCulture);

    public void Write(StringBuilder sb, int indent)
    {
        string pad = new(' ', indent);
        sb.Append(pad).Append("- name: ").Append(Quote(Name)).Append('\n');
        string p = pad + "  ";
        if (!Active) sb.Append(p).Append("active: false\n");
        if (Position != Vector3.Zero) sb.Append(p).Append("position: ").Append(V(Position)).Append('\n');
        if (Rotation is { } r && r != Vector3.Zero) sb.Append(p).Append("rotation: ").Append(V(r)).Append('\n');
        if (Scale is { } s && s != Vector3.One) sb.Append(p).Append("scale: ").Append(V(s)).Append('\n');
        if (Model is not null) sb.Append(p).Append("model: ").Append(Model).Append('\n');
        if (Components.Count > 0)
        {
            sb.Append(p).Append("components:\n");
            foreach (var c in Components)
            {
                // The first line carries the dash and later ones get four spaces, so a component's
                // keys line up.
                var lines = c.Split('\n');
                sb.Append(p).Append("  - ").Append(lines[0]).Append('\n');
                foreach (var l in lines.Skip(1)) sb.Append(p).Append("    ").Append(l).Append('\n');
            }
        }
        if (Children.Count > 0)
        {
            sb.Append(p).Append("children:\n");
            // With indent 2, this node's dash follows 2 spaces, its keys 4 and its children's
            // dashes 6.
            foreach (var ch in Children) ch.Write(sb, indent + 4);
        }
    }

    private static string Quote(string s) => s.Any(ch => !char.IsLetterOrDigit(ch) && ch != '_') ? "\"" + s + "\"" : s;
}
