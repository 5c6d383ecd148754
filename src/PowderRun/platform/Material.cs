/*
 * Stores a shader reference and its property values in three dictionaries, one per value type, so
 * one name can hold a colour, a float and a vector independently. Setters add or overwrite an
 * entry, and getters return a fallback for a name that was never set.
 */
namespace PowderRun.Platform;

/// <summary>A shader with named colour, float and vector properties ("_BaseColor", …). CONTRACT STUB.</summary>
public sealed class Material
{
    public string name = "Material";
    public Shader shader;
    readonly Dictionary<string, ColorF> colors = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Vector4> vectors = new();

    public Material(Shader shader) => this.shader = shader;
    /// <summary>
    /// Fills this material's own dictionaries, so a later set on either material leaves the other
    /// unchanged; the Shader object itself stays shared.
    /// </summary>
    public Material(Material other)
    {
        shader = other.shader; name = other.name;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
    }

    /// <summary>The "_BaseColor" property.</summary>
    public ColorF color { get => GetColor("_BaseColor"); set => SetColor("_BaseColor", value); }

    public void SetColor(string prop, ColorF c) => colors[prop] = c;
    /// <summary>
    /// An unset colour reads as white, so only HasColor tells it from one set to white.
    /// </summary>
    public ColorF GetColor(string prop) => colors.TryGetValue(prop, out var c) ? c : ColorF.white;
    public bool HasColor(string prop) => colors.ContainsKey(prop);
    public void SetFloat(string prop, float v) => floats[prop] = v;
    public float GetFloat(string prop) => floats.TryGetValue(prop, out var v) ? v : 0f;
    public void SetVector(string prop, Vector4 v) => vectors[prop] = v;
    public Vector4 GetVector(string prop) => vectors.TryGetValue(prop, out var v) ? v : Vector4.Zero;

    /// <summary>
    /// These are live views, not snapshots: later Set calls show through them.
    /// </summary>
    internal IReadOnlyDictionary<string, ColorF> colorProperties => colors;
    internal IReadOnlyDictionary<string, float> floatProperties => floats;
    internal IReadOnlyDictionary<string, Vector4> vectorProperties => vectors;
}
