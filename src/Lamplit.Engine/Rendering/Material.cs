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

    /// <summary>The base colour, multiplied with the main texture.</summary>
    public Color color = Color.White;

    /// <summary>Drawn without lighting (full colour) when true.</summary>
    public bool unlit;

    /// <summary>Main texture (shortcut for the "_MainTex" property).</summary>
    public Texture? mainTexture { get => GetTexture(MainTexture); set => SetTexture(MainTexture, value); }

    /// <summary>Authored textures by property name (the content loader fills it).</summary>
    public Dictionary<string, Texture?> textureProperties => textures;

    public bool HasProperty(string name) => textures.ContainsKey(name) || floats.ContainsKey(name) || colors.ContainsKey(name);
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? texture) => textures[name] = texture;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => floats[name] = value;
    public Color GetColor(string name) => name == "_Color" ? color : colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color value) { if (name == "_Color") color = value; else colors[name] = value; }

    /// <summary>A copy with its own property tables (renderers that change a shared material per object use one).</summary>
    public Material Copy()
    {
        var m = new Material { Name = Name, color = color, unlit = unlit };
        foreach (var kv in textures) m.textures[kv.Key] = kv.Value;
        foreach (var kv in floats) m.floats[kv.Key] = kv.Value;
        foreach (var kv in colors) m.colors[kv.Key] = kv.Value;
        return m;
    }
}
