namespace Udoriz.Engine;

/// <summary>A shader with its property values: main texture and its window, vectors, colours, floats.</summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Colours live here too, so SetColor and SetVector with the same name overwrite each other.
    /// </summary>
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Texture?> textures = new();

    Shader _shader;
    Vector2 _scale = Vector2.one, _offset = Vector2.zero;

    public Shader shader { get => _shader; set { if (!ReferenceEquals(_shader, value)) { _shader = value; Version++; } } }

    /// <summary>
    /// Bumped whenever a value other than a texture changes (setting the same value again
    /// changes nothing). Textures are told apart by what they show, not by this.
    /// </summary>
    public int Version { get; private set; }

    public Material(Shader shader) { _shader = shader; name = shader.name; }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        _shader = source.shader;
        name = source.name;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
    }

    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 mainTextureScale { get => _scale; set { if (!_scale.Equals(value)) { _scale = value; Version++; } } }
    public Vector2 mainTextureOffset { get => _offset; set { if (!_offset.Equals(value)) { _offset = value; Version++; } } }
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>
    /// Only "_MainTex" has a scale and offset; for other names the setters do nothing and the
    /// getters return one and zero.
    /// </summary>
    public void SetTextureScale(string name, Vector2 scale) { if (name == "_MainTex") mainTextureScale = scale; }
    public void SetTextureOffset(string name, Vector2 offset) { if (name == "_MainTex") mainTextureOffset = offset; }
    public Vector2 GetTextureScale(string name) => name == "_MainTex" ? mainTextureScale : Vector2.one;
    public Vector2 GetTextureOffset(string name) => name == "_MainTex" ? mainTextureOffset : Vector2.zero;

    public void SetVector(string name, Vector4 value) => Set(vectors, name, value);
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out Vector4 v) ? v : Vector4.zero;
    /// <summary>The vector when the material holds one of that name (unset ones fall back to the shader's neutral value).</summary>
    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);
    public void SetColor(string name, Color value) => Set(vectors, name, (Vector4)value);
    public Color GetColor(string name) => vectors.TryGetValue(name, out Vector4 v) ? (Color)v : Color.white;
    public void SetFloat(string name, float value) => Set(floats, name, value);
    public float GetFloat(string name) => floats.TryGetValue(name, out float f) ? f : 0f;
    public void SetTexture(string name, Texture? value) => textures[name] = value;

    void Set<T>(Dictionary<string, T> table, string name, T value) where T : IEquatable<T>
    {
        if (table.TryGetValue(name, out T? old) && old.Equals(value)) return;
        table[name] = value;
        Version++;
    }
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out Texture? t) ? t : null;
    public bool HasProperty(string name) => vectors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, float> Floats => floats;
    /// <summary>The textures by property name, for walking without an enumerator on the heap.</summary>
    internal Dictionary<string, Texture?> TextureTable => textures;

    internal override void DestroyNow() => destroyed = true;
}
