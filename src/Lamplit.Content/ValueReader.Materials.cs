
/*
 * Fills a Material from a mapping, for a material written inline in a reference field as well as
 * for other callers of ReadMaterial. Each setting runs in its own guard, so one bad value is
 * recorded while the rest are still applied. The property tables go through Table, which turns a
 * mapping into name and node pairs.
 */
namespace Lamplit.Engine;

// Material assets: colour, textures and shader values.
internal sealed partial class ValueReader
{
    private static readonly string[] MaterialKeys = ["type", "color", "unlit", "doubleSided", "mainTexture", "textures", "floats", "colors"];

    /// <summary>Reads a material mapping: color, unlit, doubleSided, mainTexture, and property tables textures / floats / colors.</summary>
    public void ReadMaterial(Material mat, YMap m)
    {
        foreach (var (k, v) in m.Entries)
        {
            var saved = prefix;
            // The reader's prefix is changed too, not just the guard's, so that what is read
            // deeper inside carries it; it is put back afterwards because an inline material is
            // read in the middle of its owner's fields.
            prefix = $"Material.{k.Value}: ";
            scope.Guard(file, prefix, () =>
            {
                switch (k.Value)
                {
                    // Accepted without being read.
                    case "type": break;
                    case "color": mat.color = ReadColor(v); break;
                    case "unlit": mat.unlit = (bool)ReadPrimitive(v, typeof(bool)); break;
                    case "doubleSided": mat.doubleSided = (bool)ReadPrimitive(v, typeof(bool)); break;
                    case "mainTexture": ReadReference(v, typeof(Texture), null, x => mat.mainTexture = (Texture?)x); break;
                    case "textures":
                        foreach (var (name, tex) in Table(v)) ReadReference(tex, typeof(Texture), null, x => mat.SetTexture(name, (Texture?)x));
                        break;
                    case "floats":
                        // A bad entry ends this table only: earlier entries stay set, and later
                        // settings are still read.
                        foreach (var (name, f) in Table(v)) mat.SetFloat(name, (float)ReadPrimitive(f, typeof(float)));
                        break;
                    case "colors":
                        foreach (var (name, c) in Table(v)) mat.SetColor(name, ReadColor(c));
                        break;
                    default:
                        // Skips "type", so it is not suggested as a setting.
                        var hint = NameSuggest.DidYouMean(k.Value, MaterialKeys.Skip(1));
                        throw new ValueFault(k, $"'{k.Value}' is not a material setting; " + (hint.Length > 0 ? hint : "expected color, unlit, doubleSided, mainTexture, textures, floats or colors"));
                }
            });
            prefix = saved;
        }
    }

    /// <summary>
    /// An empty table yields nothing.
    /// </summary>
    private static IEnumerable<(string, YNode)> Table(YNode v)
    {
        if (v is YScalar { IsNull: true }) return [];
        if (v is not YMap map) throw new ValueFault(v, $"{v.Kind} is not a mapping; expected 'propertyName: value' lines");
        return map.Entries.Select(e => (e.Key.Value, e.Value));
    }
}
