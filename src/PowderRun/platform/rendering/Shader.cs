namespace PowderRun.Platform.Rendering;

/// <summary>
/// A GLSL 330 program, found by name among the game's shaders. A shader is a description (sources);
/// its GPU programs are built on first use, so scenes can name shaders headless.
/// Built-in: "Lit" (flat-shaded, vertex colour × "_BaseColor", light, fog, shadows), "Terrain" (row
/// meshes with the rise-in band), "Unlit" (colour × "_BaseColor" × optional "_MainTex"), "Blit" (copies
/// "_MainTex"). Others are registered with <see cref="fromSource"/>.
/// </summary>
public sealed class Shader
{
    public readonly string name;

    /// <summary>Vertex source, or null for the platform's (mesh drawing, or the full-screen pass when used as a pass).</summary>
    public string? vertexSource { get; private set; }
    public string fragmentSource { get; private set; }
    /// <summary>True for the "Terrain" shader: its vertices move, so casters and culling account for that.</summary>
    internal bool terrainVertex;
    /// <summary>Bumped when the sources change, so the GPU programs are rebuilt.</summary>
    internal int sourceVersion = 1;
    /// <summary>The sources read "_Time": the picture moves with the clock even when nothing else changes.</summary>
    internal bool readsTime { get; private set; }
    /// <summary>False until a source was given (a name looked up before its shader was registered).</summary>
    public bool isDefined { get; private set; }

    /// <summary>
    /// A cheaper fragment source for frames without shadows (reads only the vertex lighting, so the
    /// rasteriser interpolates one colour instead of every input), or null.
    /// </summary>
    internal string? unshadowedFragmentSource;

    internal GlProgram? meshProgram, passProgram, depthProgram, unshadowedProgram;

    static readonly Dictionary<string, Shader> registry = new();

    Shader(string name, string? vs, string fs, bool defined)
    {
        this.name = name;
        vertexSource = vs;
        fragmentSource = fs;
        isDefined = defined;
        readsTime = mentionsTime(vs, fs);
    }

    static bool mentionsTime(string? vs, string fs) => fs.Contains("_Time", StringComparison.Ordinal) || (vs?.Contains("_Time", StringComparison.Ordinal) ?? false);

    static Shader()
    {
        define("Lit", Shaders.LIT_VS, Shaders.LIT_FS).unshadowedFragmentSource = Shaders.UNSHADOWED_FS;
        var terrain = define("Terrain", Shaders.TERRAIN_VS, Shaders.TERRAIN_FS);
        terrain.terrainVertex = true;
        terrain.unshadowedFragmentSource = Shaders.TERRAIN_UNSHADOWED_FS;
        define("Unlit", Shaders.MESH_VS, Shaders.UNLIT_FS);
        define("Blit", null, Shaders.BLIT_FS);
    }

    static Shader define(string name, string? vs, string fs)
    {
        var s = new Shader(name, vs, fs, true);
        registry[name] = s;
        return s;
    }

    /// <summary>
    /// The shader of that name. A name not registered (yet) gives a shader that draws magenta until
    /// <see cref="fromSource"/> defines it; the same object is returned for the same name.
    /// </summary>
    public static Shader Find(string name)
    {
        lock (registry)
        {
            if (registry.TryGetValue(name, out var s)) return s;
            s = new Shader(name, null, Shaders.ERROR_FS, false);
            registry[name] = s;
            return s;
        }
    }

    /// <summary>True when a shader of that name was defined.</summary>
    public static bool Exists(string name)
    {
        lock (registry) return registry.TryGetValue(name, out var s) && s.isDefined;
    }

    /// <summary>
    /// Registers (or redefines) a named shader from GLSL 330 sources. A source without a #version line gets
    /// the platform prelude (#version 330 and <c>linearToScreen</c>/<c>screenToLinear</c>). With no vertex
    /// source the platform's is used: for meshes it supplies <c>fragTexCoord</c>, <c>fragColor</c> (linear),
    /// <c>fragNormal</c>, <c>fragWorldPos</c>; for full-screen passes (backgrounds, blits) <c>fragTexCoord</c>
    /// runs 0 … 1 across the target. Pass materials read the source as "_MainTex", its size as
    /// "_MainTex_TexelSize" (1/w, 1/h, w, h) and the pass index as <c>uniform int _Pass</c>.
    /// </summary>
    public static Shader fromSource(string name, string? vertexSource, string fragmentSource)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a shader needs a name");
        ArgumentNullException.ThrowIfNull(fragmentSource);
        lock (registry)
        {
            if (!registry.TryGetValue(name, out var s))
            {
                s = new Shader(name, null, fragmentSource, true);
                registry[name] = s;
            }
            s.vertexSource = vertexSource == null ? null : withPrelude(vertexSource);
            s.fragmentSource = withPrelude(fragmentSource);
            s.unshadowedFragmentSource = null;
            s.isDefined = true;
            s.readsTime = mentionsTime(s.vertexSource, s.fragmentSource);
            s.sourceVersion++;
            return s;
        }
    }

    static string withPrelude(string src) => src.Contains("#version") ? src : Shaders.PRELUDE + src;

    // --- globals ---

    /// <summary>Sets a global value seen by every shader that declares a uniform of that name.</summary>
    public static void SetGlobalFloat(string name, float value) => ShaderGlobals.setFloat(name, value);
    public static void SetGlobalVector(string name, Vector4 value) => ShaderGlobals.setVector(name, value);
    /// <summary>An array of vec4 (declare it as <c>uniform vec4 name[N]</c>).</summary>
    public static void SetGlobalVectorArray(string name, Vector4[] values) => ShaderGlobals.setVectorArray(name, values);
    /// <summary>A colour, handed to shaders in linear space like every colour.</summary>
    public static void SetGlobalColor(string name, ColorF value) => ShaderGlobals.setVector(name, value.linear.toVector4());
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => ShaderGlobals.setMatrix(name, value);

    public static float GetGlobalFloat(string name) => ShaderGlobals.getFloat(name);
    public static Vector4 GetGlobalVector(string name) => ShaderGlobals.getVector(name);

    public override string ToString() => "Shader " + name;
}
