namespace PowderRun.Effects;

/// <summary>
/// The sky behind the world: a full-screen background pass that reads the 21 colours of
/// "_SkyColorTable" (linear, bottom edge to top edge in steps of a tenth of the half-height) and blends
/// between the two entries around each pixel's height. Above the horizon stand two ranges of distant
/// mountains, jagged like the low-poly world (ridges of straight pieces between hashed peaks), whose feet
/// melt into the fog colour so the far rows' haze runs on into them; above them drift bands of soft
/// clouds. "_SkyView" places both: x the camera's yaw, y the horizontal field of view (radians), z the
/// horizon's height on screen (0 … 1), w tan(vertical fov / 2). "_SkyMountain" (rgb linear, a the
/// range's opacity) and "_SkyCloud" (rgb lit colour, a cover) follow the time of day. Where the sky is
/// dark, a sparse field of faint, slowly twinkling stars shows through; a little noise keeps the long
/// gradients free of banding.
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
        uniform vec4 _SkyView;
        uniform vec4 _SkyMountain;
        uniform vec4 _SkyCloud;
        uniform vec4 _FogColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        float hash1(float n) { return fract(sin(n * 127.1) * 43758.5453); }
        // dither noise without a sine (interleaved gradient noise): it runs for every sky pixel
        float dither(vec2 p) { return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))); }

        // a ridge of straight pieces between peaks at every whole unit of a
        float ridge(float a, float seed)
        {
            float i = floor(a);
            return mix(hash1(i + seed), hash1(i + 1.0 + seed), a - i);
        }

        // a hash without a sine for the clouds' eight lookups per pixel
        float cheapHash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        float valueNoise(vec2 p)
        {
            vec2 i = floor(p), f = p - i;
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(cheapHash(i), cheapHash(i + vec2(1.0, 0.0)), f.x), mix(cheapHash(i + vec2(0.0, 1.0)), cheapHash(i + vec2(1.0, 1.0)), f.x), f.y);
        }

        void main()
        {
            float f = clamp(fragTexCoord.y, 0.0, 1.0) * 20.0;
            int i0 = int(floor(f));
            int i1 = min(i0 + 1, 20);
            vec3 lin = mix(_SkyColorTable[i0].rgb, _SkyColorTable[i1].rgb, f - float(i0));

            // elevation above the horizon as the tangent of its angle, and the compass direction of the pixel
            float up = (fragTexCoord.y - _SkyView.z) * 2.0 * _SkyView.w;
            float a = _SkyView.x + (fragTexCoord.x - 0.5) * _SkyView.y;
            bool open = true;
            if (_SkyMountain.a > 0.0 && up > -0.02 && up < 0.3)
            {
                // the far range: pale, low and broad; the near range: darker, higher and sharper
                float far = 0.08 + 0.1 * ridge(a * 5.0, 3.0) + 0.03 * ridge(a * 17.0, 11.0);
                float near = 0.04 + 0.18 * ridge(a * 3.1, 29.0) * ridge(a * 3.1 + 0.5, 41.0) + 0.04 * ridge(a * 11.0, 53.0);
                vec3 foot = _FogColor.rgb;
                if (up < near)
                {
                    float k = clamp(up / max(near, 0.001), 0.0, 1.0);
                    // lit and shaded flanks alternate with the ridge's slope, as the world's facets do
                    float side = step(0.5, fract(a * 3.1 + 0.5 * ridge(a * 3.1, 29.0)));
                    float shade = mix(0.82, 1.0, side);
                    // rock below, snow in the lit colour of the clouds on the upper third
                    vec3 rock = mix(_SkyMountain.rgb, _SkyCloud.rgb * 0.92, step(0.68, k)) * shade;
                    lin = mix(lin, mix(foot, rock, smoothstep(0.0, 0.8, k)), _SkyMountain.a);
                    open = false;
                }
                else if (up < far)
                {
                    float k = clamp(up / max(far, 0.001), 0.0, 1.0);
                    lin = mix(lin, mix(foot, mix(foot, _SkyMountain.rgb, 0.45), smoothstep(0.0, 0.9, k)), _SkyMountain.a);
                    open = false;
                }
            }
            if (open && _SkyCloud.a > 0.0 && up > 0.1 && up < 1.2)
            {
                // bands of clouds, flattened towards the horizon as they would be seen, drifting slowly
                vec2 q = vec2(a * 1.2 + _Time.x * 0.35, up * 6.0);
                float n = valueNoise(q * vec2(2.0, 1.0)) * 0.65 + valueNoise(q * vec2(5.0, 2.6) + 17.0) * 0.35;
                float c = smoothstep(1.0 - _SkyCloud.a, 1.1 - 0.5 * _SkyCloud.a, n) * smoothstep(0.1, 0.25, up);
                lin = mix(lin, _SkyCloud.rgb * mix(0.86, 1.0, n), c * 0.85);
                open = c < 0.5;
            }

            // stars: one candidate per 3-pixel cell, only where the sky is dark and open
            float dark = open ? 1.0 - smoothstep(0.004, 0.03, dot(lin, vec3(0.2126, 0.7152, 0.0722))) : 0.0;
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
