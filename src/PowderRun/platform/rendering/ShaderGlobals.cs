namespace PowderRun.Platform.Rendering;

/// <summary>
/// Global shader values by name. Each name gets a small index once; every GPU program keeps the uniform
/// location for each index and uploads all globals once per frame, without allocating.
/// </summary>
internal static class ShaderGlobals
{
    internal enum Kind { Float, Vector, VectorArray, Matrix }

    internal sealed class Entry
    {
        public readonly string name;
        public Kind kind;
        public float f;
        public Vector4 v;
        public Vector4[] array = Array.Empty<Vector4>();
        public int arrayCount;
        public Matrix4x4 m = Matrix4x4.Identity;
        public Entry(string name) => this.name = name;
    }

    static readonly Dictionary<string, int> ids = new();
    static readonly List<Entry> entries = new();

    /// <summary>Bumped on every change so that programs can skip unchanged uploads.</summary>
    public static int version { get; private set; }

    public static int count => entries.Count;
    public static Entry at(int i) => entries[i];

    static Entry entry(string name, Kind kind)
    {
        if (!ids.TryGetValue(name, out int id))
        {
            id = entries.Count;
            ids[name] = id;
            entries.Add(new Entry(name) { kind = kind });
        }
        var e = entries[id];
        e.kind = kind;
        version++;
        return e;
    }

    public static void setFloat(string name, float value) => entry(name, Kind.Float).f = value;
    public static void setVector(string name, Vector4 value) => entry(name, Kind.Vector).v = value;
    public static void setMatrix(string name, Matrix4x4 value) => entry(name, Kind.Matrix).m = value;

    public static void setVectorArray(string name, Vector4[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var e = entry(name, Kind.VectorArray);
        // keep our own copy so that later edits of the caller's array do not leak in unannounced
        if (e.array.Length < values.Length) e.array = new Vector4[values.Length];
        Array.Copy(values, e.array, values.Length);
        e.arrayCount = values.Length;
    }

    public static float getFloat(string name) => ids.TryGetValue(name, out int id) ? entries[id].f : 0f;
    public static Vector4 getVector(string name) => ids.TryGetValue(name, out int id) ? entries[id].v : Vector4.Zero;
    public static bool has(string name) => ids.ContainsKey(name);
}
