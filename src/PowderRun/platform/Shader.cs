namespace PowderRun.Platform;

/// <summary>A GLSL 330 program, found by name among the game's shaders. CONTRACT STUB.</summary>
public sealed class Shader
{
    public readonly string name;
    Shader(string name) => this.name = name;

    /// <summary>Built-in shaders: "Lit" (flat-shaded, vertex colour × "_BaseColor", light, fog), "Terrain" (row meshes), "Unlit", "Sky".</summary>
    public static Shader Find(string name) => new(name);

    /// <summary>Sets a global value seen by every shader that declares it.</summary>
    public static void SetGlobalFloat(string name, float value) { }
    public static void SetGlobalVector(string name, Vector4 value) { }
    public static void SetGlobalVectorArray(string name, Vector4[] values) { }
    public static void SetGlobalColor(string name, ColorF value) { }
}
