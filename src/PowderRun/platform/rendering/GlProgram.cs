using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace PowderRun.Platform.Rendering;

/// <summary>
/// One linked GPU program with cached uniform locations: the renderer's own uniforms, one location per
/// global (looked up once per name), and material properties by name.
/// </summary>
internal sealed unsafe class GlProgram
{
    public const int SHADOW_SLOT = 7;

    public readonly Raylib_cs.Shader shader;
    public readonly uint id;
    public readonly bool failed;
    public readonly string label;
    public readonly int locMvp, locModel, locNormal, locPass, locMainTex, locMainTexel, locPassDepth;

    readonly Dictionary<string, int> locations = new();
    int[] globalLocs = Array.Empty<int>();
    int globalsFrame = -1, globalsVersion = -1;

    /// <summary>The material whose values the program holds now, and that material's version then.</summary>
    internal Material? boundMaterial;
    internal int boundMaterialVersion = -1;

    static readonly List<GlProgram> all = new();
    static GlProgram? errorMesh, errorPass;

    GlProgram(string label, string vs, string fs)
    {
        this.label = label;
        var sh = RL.LoadShaderFromMemory(vs, fs);
        uint fallback = Rlgl.GetShaderIdDefault();
        failed = sh.Id == 0 || sh.Id == fallback;
        if (failed)
        {
            Log.Line("Shader '" + label + "' failed to compile or link (see the GL messages above); drawing it in magenta");
            sh = RL.LoadShaderFromMemory(Shaders.MESH_VS, Shaders.ERROR_FS);
        }
        shader = sh;
        id = sh.Id;
        locMvp = location("uMVP");
        locModel = location("uModel");
        locNormal = location("uNormalMatrix");
        locPass = location("_Pass");
        locMainTex = location("_MainTex");
        locMainTexel = location("_MainTex_TexelSize");
        locPassDepth = location("uPassDepth");
        int locShadow = location("_ShadowMap");
        if (locShadow >= 0)
        {
            Rlgl.EnableShader(id);
            int slot = SHADOW_SLOT;
            Rlgl.SetUniform(locShadow, &slot, (int)UniformType.Int, 1);
        }
        all.Add(this);
    }

    /// <summary>The program for drawing meshes with this shader (built on first use).</summary>
    public static GlProgram forMesh(Shader s)
    {
        if (s.meshProgram != null && s.meshProgram.version == s.sourceVersion) return s.meshProgram;
        s.meshProgram?.unload();
        if (!s.isDefined) return s.meshProgram = errorMesh ??= new GlProgram("missing shader", Shaders.MESH_VS, Shaders.ERROR_FS) { version = -1 };
        return s.meshProgram = new GlProgram(s.name, s.vertexSource ?? Shaders.MESH_VS, s.fragmentSource) { version = s.sourceVersion };
    }

    /// <summary>The program for meshes in a frame without shadows: the shader's cheaper variant when it has one.</summary>
    public static GlProgram forUnshadowedMesh(Shader s)
    {
        if (s.unshadowedFragmentSource == null || !s.isDefined) return forMesh(s);
        if (s.unshadowedProgram != null && s.unshadowedProgram.version == s.sourceVersion) return s.unshadowedProgram;
        s.unshadowedProgram?.unload();
        return s.unshadowedProgram = new GlProgram(s.name + " (no shadows)", s.vertexSource ?? Shaders.MESH_VS, s.unshadowedFragmentSource) { version = s.sourceVersion };
    }

    /// <summary>The program for full-screen passes with this shader.</summary>
    public static GlProgram forPass(Shader s)
    {
        if (s.passProgram != null && s.passProgram.version == s.sourceVersion) return s.passProgram;
        s.passProgram?.unload();
        if (!s.isDefined) return s.passProgram = errorPass ??= new GlProgram("missing shader", Shaders.PASS_VS, Shaders.ERROR_FS) { version = -1 };
        return s.passProgram = new GlProgram(s.name + " (pass)", s.vertexSource ?? Shaders.PASS_VS, s.fragmentSource) { version = s.sourceVersion };
    }

    /// <summary>The depth-only program that draws this shader's meshes into the shadow map.</summary>
    public static GlProgram forDepth(Shader s)
    {
        if (s.depthProgram != null && s.depthProgram.version == s.sourceVersion) return s.depthProgram;
        s.depthProgram?.unload();
        var vs = s.terrainVertex ? Shaders.TERRAIN_VS : Shaders.MESH_VS;
        return s.depthProgram = new GlProgram(s.name + " (depth)", vs, Shaders.DEPTH_FS) { version = s.sourceVersion };
    }

    int version;

    void unload()
    {
        if (this == errorMesh || this == errorPass) return;
        all.Remove(this);
        if (Renderer.gpuReady && !failed) RL.UnloadShader(shader);
    }

    /// <summary>The location of a uniform, −1 when the program does not use it (looked up once per name).</summary>
    public int location(string name)
    {
        if (locations.TryGetValue(name, out int loc)) return loc;
        loc = RL.GetShaderLocation(shader, name);
        locations[name] = loc;
        return loc;
    }

    /// <summary>Uploads every global once per frame (again only when a global changed since).</summary>
    public void applyGlobals(int frame)
    {
        int gv = ShaderGlobals.version;
        if (frame == globalsFrame && gv == globalsVersion) return;
        globalsFrame = frame;
        globalsVersion = gv;
        // material values win over globals of the same name, so the material uploads again after this
        boundMaterial = null;
        int n = ShaderGlobals.count;
        if (globalLocs.Length < n)
        {
            int old = globalLocs.Length;
            Array.Resize(ref globalLocs, n);
            for (int i = old; i < n; i++) globalLocs[i] = location(ShaderGlobals.at(i).name);
        }
        for (int i = 0; i < n; i++)
        {
            int loc = globalLocs[i];
            if (loc < 0) continue;
            var e = ShaderGlobals.at(i);
            switch (e.kind)
            {
                case ShaderGlobals.Kind.Float: setFloat(loc, e.f); break;
                case ShaderGlobals.Kind.Vector: setVector(loc, e.v); break;
                case ShaderGlobals.Kind.Matrix: setMatrix(loc, e.m); break;
                case ShaderGlobals.Kind.VectorArray:
                    if (e.arrayCount > 0)
                        fixed (Vector4* p = e.array) Rlgl.SetUniform(loc, p, (int)UniformType.Vec4, e.arrayCount);
                    break;
            }
        }
    }

    public static void setFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)UniformType.Float, 1); }
    public static void setInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)UniformType.Int, 1); }
    public static void setVector(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)UniformType.Vec4, 1); }

    /// <summary>Uploads a System.Numerics (row-vector) matrix so that GLSL's <c>m * v</c> equals <c>v * m</c> here.</summary>
    public static void setMatrix(int loc, in Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m)); }

    /// <summary>Forgets every program (the GL context is gone).</summary>
    internal static void forgetAll()
    {
        all.Clear();
        errorMesh = errorPass = null;
    }
}
