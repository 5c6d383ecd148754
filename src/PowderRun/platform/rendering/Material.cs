namespace PowderRun.Platform.Rendering;

/// <summary>
/// A shader with named colour, float, vector and texture properties ("_BaseColor", …). Each property
/// reaches the shader as the uniform of the same name; colours arrive in linear space.
/// </summary>
public sealed class Material
{
    public string name = "Material";
    public Shader shader;
    readonly Dictionary<string, ColorF> colors = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, Texture?> textures = new();

    /// <summary>Drawn after the opaque objects, blended by alpha, without writing depth.</summary>
    public bool transparent;
    /// <summary>Draw both sides (leaves, cards); the default culls the back.</summary>
    public bool doubleSided;

    /// <summary>Bumped on every property change; the GPU programs re-upload when it moves.</summary>
    internal int version { get; private set; }

    public Material(Shader shader) => this.shader = shader;
    public Material(Material other)
    {
        shader = other.shader; name = other.name;
        transparent = other.transparent; doubleSided = other.doubleSided;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
    }

    /// <summary>The "_BaseColor" property.</summary>
    public ColorF color { get => GetColor("_BaseColor"); set => SetColor("_BaseColor", value); }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public void SetColor(string prop, ColorF c) { colors[prop] = c; version++; }
    public ColorF GetColor(string prop) => colors.TryGetValue(prop, out var c) ? c : ColorF.white;
    public bool HasColor(string prop) => colors.ContainsKey(prop);
    public void SetFloat(string prop, float v) { floats[prop] = v; version++; }
    public float GetFloat(string prop) => floats.TryGetValue(prop, out var v) ? v : 0f;
    public bool HasFloat(string prop) => floats.ContainsKey(prop);
    public void SetVector(string prop, Vector4 v) { vectors[prop] = v; version++; }
    public Vector4 GetVector(string prop) => vectors.TryGetValue(prop, out var v) ? v : Vector4.Zero;
    public void SetTexture(string prop, Texture? t) { textures[prop] = t; version++; }
    public Texture? GetTexture(string prop) => textures.TryGetValue(prop, out var t) ? t : null;

    /// <summary>
    /// Folds into <paramref name="h"/> everything that decides what this material draws: its values (by
    /// version), its shader and that shader's sources, the blend and culling flags, and which textures it
    /// reads and what they hold. Equal stamps draw the same.
    /// </summary>
    internal ulong stamp(ulong h)
    {
        h = Fingerprint.mix(h, this);
        h = Fingerprint.mix(h, (uint)version);
        h = Fingerprint.mix(h, shader);
        h = Fingerprint.mix(h, (uint)shader.sourceVersion);
        h = Fingerprint.mix(h, (transparent ? 1u : 0u) | (doubleSided ? 2u : 0u));
        foreach (var kv in textures)
        {
            h = Fingerprint.mix(h, kv.Value);
            if (kv.Value != null) h = Fingerprint.mix(h, (uint)kv.Value.contentVersion);
        }
        return h;
    }

    internal IReadOnlyDictionary<string, ColorF> colorProperties => colors;
    internal IReadOnlyDictionary<string, float> floatProperties => floats;
    internal IReadOnlyDictionary<string, Vector4> vectorProperties => vectors;

    /// <summary>
    /// Makes <paramref name="p"/> hold this material's values: uploads them when the program last held
    /// another material or an older version of this one, resetting what the previous material set and this
    /// one lacks; then binds the textures to slots from 0 (every draw, since slots are shared state).
    /// </summary>
    internal void applyTo(GlProgram p)
    {
        if (p.boundMaterial != this || p.boundMaterialVersion != version)
        {
            var prev = p.boundMaterial;
            if (prev != null && prev != this) prev.resetMissingIn(p, this);
            GlProgram.setVector(p.location("_BaseColor"), GetColor("_BaseColor").linear.toVector4());
            foreach (var kv in colors) GlProgram.setVector(p.location(kv.Key), kv.Value.linear.toVector4());
            foreach (var kv in floats) GlProgram.setFloat(p.location(kv.Key), kv.Value);
            foreach (var kv in vectors) GlProgram.setVector(p.location(kv.Key), kv.Value);
            int slot = 0;
            foreach (var kv in textures) GlProgram.setInt(p.location(kv.Key), slot++);
            GlProgram.setFloat(p.location("_HasMainTex"), GetTexture("_MainTex") != null ? 1f : 0f);
            p.boundMaterial = this;
            p.boundMaterialVersion = version;
        }
        if (textures.Count > 0)
        {
            int slot = 0;
            foreach (var kv in textures) Renderer.bindTexture(slot++, kv.Value);
        }
    }

    void resetMissingIn(GlProgram p, Material next)
    {
        // a property the next material lacks falls back to the global of that name, else to a neutral value
        foreach (var kv in colors)
            if (!next.colors.ContainsKey(kv.Key)) GlProgram.setVector(p.location(kv.Key), ShaderGlobals.has(kv.Key) ? ShaderGlobals.getVector(kv.Key) : Vector4.One);
        foreach (var kv in floats)
            if (!next.floats.ContainsKey(kv.Key)) GlProgram.setFloat(p.location(kv.Key), ShaderGlobals.getFloat(kv.Key));
        foreach (var kv in vectors)
            if (!next.vectors.ContainsKey(kv.Key)) GlProgram.setVector(p.location(kv.Key), ShaderGlobals.getVector(kv.Key));
    }

    public override string ToString() => "Material " + name + " (" + shader.name + ")";
}
