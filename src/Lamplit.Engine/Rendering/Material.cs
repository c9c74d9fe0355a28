namespace Lamplit.Engine;

/// <summary>
/// How a mesh is drawn: a colour and named texture properties ("_MainTex" is the main texture). A change takes
/// effect in the next drawn frame. Materials are assets shared by every renderer that uses them.
/// </summary>
public sealed class Material : DataAsset
{
    /// <summary>The name of the main texture property.</summary>
    public const string MainTexture = "_MainTex";

    private readonly Dictionary<string, Texture?> textures = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, int> ints = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> propertyNames = new();

    /// <summary>The base colour, multiplied with the main texture.</summary>
    public Color color = Color.White;

    /// <summary>Drawn without lighting (full colour) when true.</summary>
    public bool unlit;

    /// <summary>Both sides of each triangle are drawn (a cape, a leaf) when true; else only the front.</summary>
    public bool doubleSided;

    /// <summary>Main texture (shortcut for the "_MainTex" property).</summary>
    public Texture? mainTexture { get => GetTexture(MainTexture); set => SetTexture(MainTexture, value); }

    /// <summary>Authored textures by property name (the content loader fills it).</summary>
    public Dictionary<string, Texture?> textureProperties => textures;

    public bool HasProperty(string name) => textures.ContainsKey(name) || floats.ContainsKey(name) || colors.ContainsKey(name) || ints.ContainsKey(name);

    /// <summary>A number that stands for a property name, the same for every material and for the whole run.</summary>
    public static int PropertyToID(string name) => propertyIds.GetOrAdd(name, n =>
    {
        int id = n.GetHashCode(StringComparison.Ordinal);
        while (!propertyNames.TryAdd(id, n) && propertyNames[id] != n) id++;
        return id;
    });

    /// <summary>The property name an id of <see cref="PropertyToID"/> stands for.</summary>
    public static string PropertyName(int id) => propertyNames.TryGetValue(id, out var n) ? n : throw new ArgumentException($"no property has the id {id}; make ids with Material.PropertyToID", nameof(id));

    public int GetInt(string name) => ints.TryGetValue(name, out var i) ? i : 0;
    public void SetInt(string name, int value) => ints[name] = value;
    public void SetInt(int id, int value) => ints[PropertyName(id)] = value;
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? texture) => textures[name] = texture;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => floats[name] = value;
    public Color GetColor(string name) => name == "_Color" ? color : colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color value) { if (name == "_Color") color = value; else colors[name] = value; }

    /// <summary>A copy with its own property tables (renderers that change a shared material per object use one).</summary>
    public Material Copy()
    {
        var m = new Material { Name = Name, color = color, unlit = unlit, doubleSided = doubleSided };
        foreach (var kv in textures) m.textures[kv.Key] = kv.Value;
        foreach (var kv in floats) m.floats[kv.Key] = kv.Value;
        foreach (var kv in colors) m.colors[kv.Key] = kv.Value;
        foreach (var kv in ints) m.ints[kv.Key] = kv.Value;
        return m;
    }
}
