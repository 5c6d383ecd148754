namespace PowderRun.Effects;

/// <summary>
/// The sky behind the world: a full-screen background pass that reads the 21 colours of
/// "_SkyColorTable" (linear, bottom edge to top edge in steps of a tenth of the half-height) and blends
/// between the two entries around each pixel's height. Where the sky is dark, a sparse field of faint,
/// slowly twinkling stars shows through; a little noise keeps the long gradients free of banding.
/// </summary>
public static class SkyShader
{
    public const string NAME = "Sky";
    public const int TABLE_SIZE = 21;

    public const string FRAGMENT = """
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform vec4 _SkyColorTable[21];
        uniform vec4 _Time;
        uniform vec4 _ScreenParams;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        // dither noise without a sine (interleaved gradient noise): it runs for every sky pixel
        float dither(vec2 p) { return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))); }

        void main()
        {
            float f = clamp(fragTexCoord.y, 0.0, 1.0) * 20.0;
            int i0 = int(floor(f));
            int i1 = min(i0 + 1, 20);
            vec3 lin = mix(_SkyColorTable[i0].rgb, _SkyColorTable[i1].rgb, f - float(i0));

            // stars: one candidate per 3-pixel cell, only where the sky is dark
            float dark = 1.0 - smoothstep(0.004, 0.03, dot(lin, vec3(0.2126, 0.7152, 0.0722)));
            if (dark > 0.0)
            {
                vec2 cell = floor(gl_FragCoord.xy / 3.0);
                float h = hash(cell);
                if (h > 0.985)
                {
                    vec2 centre = (cell + 0.5) * 3.0;
                    float d = length(gl_FragCoord.xy - centre);
                    float twinkle = 0.6 + 0.4 * sin(_Time.y * (1.5 + 3.0 * hash(cell + 7.1)) + h * 40.0);
                    lin += vec3(0.55, 0.6, 0.75) * dark * twinkle * (1.0 - smoothstep(0.3, 1.4, d)) * (h - 0.985) / 0.015;
                }
            }
            vec3 c = linearToScreen(lin);
            c += (dither(gl_FragCoord.xy + 61.0 * fract(_Time.y)) - 0.5) / 255.0;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Registers the shader (again) and returns a background material using it.</summary>
    public static Material createMaterial()
    {
        var shader = Shader.fromSource(NAME, null, FRAGMENT);
        return new Material(shader) { name = "Sky" };
    }
}
