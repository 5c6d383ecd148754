namespace PowderRun.Platform.Rendering;

/// <summary>
/// GLSL 330 sources of the built-in shaders. Conventions every program follows:
/// attributes at fixed locations (0 position, 1 uv, 2 normal, 3 colour, 6 origin + terrain flag);
/// colours (vertex colours, colour properties, globals) arrive in linear space and fragment shaders
/// write display (gamma) values, which is also what textures and render targets hold.
/// Vertex shaders hand fragment shaders <c>fragTexCoord</c>, <c>fragColor</c>, <c>fragNormal</c> (world)
/// and <c>fragWorldPos</c>; in a full-screen pass <c>fragTexCoord</c> runs 0 … 1 across the target.
/// </summary>
internal static class Shaders
{
    /// <summary>Prepended to user sources that have no #version line.</summary>
    public const string PRELUDE = """
        #version 330

        """ + COLOUR_FUNCTIONS;

    const string COLOUR_FUNCTIONS = """
        vec3 linearToScreen(vec3 c) { return mix(c * 12.92, 1.055 * pow(max(c, vec3(0.0)), vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c)); }
        vec3 screenToLinear(vec3 c) { return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(vec3(0.04045), c)); }

        """;

    const string VS_INTERFACE = """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorldPos;

        """;

    /// <summary>What every mesh vertex shader gets: the mesh's attributes and the renderer's matrices.</summary>
    const string MESH_INPUTS = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 uMVP;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;

        """;

    /// <summary>Meshes: model and view-projection from the renderer.</summary>
    public const string MESH_VS = MESH_INPUTS + VS_INTERFACE + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(uNormalMatrix) * vertexNormal);
            fragWorldPos = (uModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = uMVP * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lit meshes: <see cref="MESH_VS"/> plus the lighting of <see cref="VERTEX_LIGHTING"/>. Our meshes are
    /// flat-shaded low-poly faces, so light and ambient are the same at each corner of a face; only fog
    /// and shadows vary across it, and fog is smooth enough to interpolate.
    /// </summary>
    public const string LIT_VS = MESH_INPUTS + """
        uniform vec4 _BaseColor;

        """ + VS_INTERFACE + COLOUR_FUNCTIONS + VERTEX_LIGHTING + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(uNormalMatrix) * vertexNormal);
            fragWorldPos = (uModel * vec4(vertexPosition, 1.0)).xyz;
            vec4 albedo = vertexColor * _BaseColor;
            lightVertex(albedo.rgb, albedo.a, fragNormal, fragWorldPos, 1.0, 1.0);
            gl_Position = uMVP * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lighting of a vertex, in display values: <c>fragLit</c> the colour in full light (alpha: the
    /// surface's), <c>fragShadowed</c> the colour where the sun is blocked, both fogged. The fragment
    /// shader shows <c>fragLit</c>, or blends towards <c>fragShadowed</c> by the shadow map.
    /// "_RimLight" adds a glow to faces seen edge-on (a fresnel term), so objects keep an outline against
    /// the ground when the light is low; faces are flat, so each face gets one rim value and the facets show.
    /// </summary>
    const string VERTEX_LIGHTING = """
        uniform vec4 _LightDir;
        uniform vec4 _LightColor;
        uniform vec4 _AmbientSky;
        uniform vec4 _AmbientEquator;
        uniform vec4 _AmbientGround;
        uniform vec4 _FogColor;
        uniform vec4 _FogParams;
        uniform vec4 _WorldSpaceCameraPos;
        uniform vec4 _RimLight;        // rgb: linear colour × strength of the edge glow; 0 for none
        out vec4 fragLit;
        out vec3 fragShadowed;

        // haze: 1, or less to take the vertex further into the fog than its distance alone would;
        // rim: how much of the edge glow the surface takes (0 for the ground)
        void lightVertex(vec3 albedo, float alpha, vec3 n, vec3 wp, float haze, float rim)
        {
            vec3 ambient = n.y >= 0.0 ? mix(_AmbientEquator.rgb, _AmbientSky.rgb, n.y) : mix(_AmbientEquator.rgb, _AmbientGround.rgb, -n.y);
            float ndl = max(dot(n, _LightDir.xyz), 0.0) * _LightDir.w;
            float f = 1.0;
            if (_FogParams.x >= 0.5)
            {
                float d = distance(wp, _WorldSpaceCameraPos.xyz);
                if (_FogParams.x < 1.5) f = clamp((_FogParams.z - d) / max(_FogParams.z - _FogParams.y, 0.0001), 0.0, 1.0);
                else if (_FogParams.x < 2.5) f = exp(-_FogParams.w * d);
                else { float k = _FogParams.w * d; f = exp(-k * k); }
                f = min(f, haze);
            }
            vec3 dark = albedo * ambient;
            if (rim > 0.0)
            {
                float e = 1.0 - clamp(dot(n, normalize(_WorldSpaceCameraPos.xyz - wp)), 0.0, 1.0);
                dark += _RimLight.rgb * (rim * e * e * e);
            }
            fragLit = vec4(linearToScreen(mix(_FogColor.rgb, dark + albedo * _LightColor.rgb * ndl, f)), alpha);
            fragShadowed = linearToScreen(mix(_FogColor.rgb, dark, f));
        }

        """;

    /// <summary>
    /// Full-screen passes (backgrounds, blits): one oversized triangle in clip space. It fills the same
    /// outputs as <see cref="MESH_VS"/> so any fragment shader links with either.
    /// </summary>
    public const string PASS_VS = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        // 1 puts a background on the far plane, so it can be drawn after the opaque meshes under the depth test
        uniform float uPassDepth;

        """ + VS_INTERFACE + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(1.0);
            fragNormal = vec3(0.0, 0.0, -1.0);
            fragWorldPos = vertexPosition;
            gl_Position = vec4(vertexPosition.xy, uPassDepth, 1.0);
        }
        """;

    /// <summary>
    /// Terrain rows. The rise-in band lies ahead of the main camera: c = clamp((z − camera z −
    /// _AnimationStart) / _AnimationDuration, 0, 1), s = 1 + 2.3c² − 3.3c³ (1 near, 0 at the far end, the
    /// curve the stars grow with). Terrain (flag 1) rises from below vertex by vertex: the offset is a
    /// function of the vertex's own position only, so corners that neighbouring triangles (and
    /// neighbouring rows) share stay together and the surface never opens onto the sky. Past the band,
    /// where the ground has not risen yet, the fog (when on) takes the rows whole, so the world's far edge
    /// melts into the sky's haze instead of ending in a line. Merged props with colour alpha 0 scale about
    /// their object's origin; alpha 1 props stay.
    /// Alpha-0 props whose origin is already behind the ball (camera z − _CameraOffset) shrink away as
    /// they near the camera. Props that stand between the main camera and the ball ("_BallPos": centre,
    /// radius; radius 0 when there is none) fade out while they do: the vertex hands its visibility on in
    /// <c>fragLit.a</c> and the fragment shader dithers the prop away by it, so a tree never hides the ball.
    /// </summary>
    public const string TERRAIN_VS = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 6) in vec4 vertexOrigin;
        uniform mat4 uMVP;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform float _AnimationStart;
        uniform float _AnimationDuration;
        uniform float _CameraOffset;
        uniform vec4 _MainCameraPos;
        uniform vec4 _BaseColor;
        uniform vec4 _BallPos;
        // 1 leaves the merged props out and draws the ground alone (checks of the ground's closure)
        uniform float _GroundOnly;

        """ + VS_INTERFACE + COLOUR_FUNCTIONS + VERTEX_LIGHTING + """
        const float RISE_DEPTH = 6.0;
        // how far before the band's end the far haze begins
        const float EDGE_HAZE = 22.0;
        // how far beside the sight line to the ball (past the ball's radius) an object still covers it: a crown's reach
        const float COVER_REACH = 2.6;
        // what is left of a covering prop: a faint ghost, so the player still sees what stands there
        const float COVER_GHOST = 0.2;

        // 1 for an object whose origin stands clear of the sight line from the main camera to the ball, down to the ghost on it
        float visibleFromCamera(vec3 o)
        {
            if (_BallPos.w <= 0.0) return 1.0;
            vec3 c = _MainCameraPos.xyz;
            vec3 b = _BallPos.xyz;
            float dz = b.z - c.z;
            if (dz < 1.0) return 1.0;
            float t = clamp((o.z - c.z) / dz, 0.0, 1.0);
            float across = abs(o.x - mix(c.x, b.x, t));
            float reach = _BallPos.w + COVER_REACH;
            float cover = (1.0 - smoothstep(reach, reach + 1.5, across))
                        * smoothstep(c.z, c.z + 1.0, o.z) * (1.0 - smoothstep(b.z - 0.5, b.z + 1.0, o.z));
            return 1.0 - (1.0 - COVER_GHOST) * cover;
        }

        void main()
        {
            vec3 p = vertexPosition;
            vec3 o = vertexOrigin.xyz;
            bool terrain = vertexOrigin.w > 0.5;
            bool animated = terrain || vertexColor.a < 0.5;
            float haze = 1.0;
            float visible = terrain ? 1.0 : visibleFromCamera(o);
            if (animated && _AnimationDuration > 0.0001)
            {
                if (terrain)
                {
                    // a gentle ripple across the band keeps the rising ground from reading as one straight line
                    float ripple = 0.12 * sin(0.37 * p.x + 0.9 * sin(0.21 * p.z)) * cos(0.29 * p.z);
                    float c = clamp((p.z - _MainCameraPos.z - _AnimationStart) / _AnimationDuration + ripple, 0.0, 1.0);
                    float s = 1.0 + 2.3 * c * c - 3.3 * c * c * c;
                    p.y -= (1.0 - s) * RISE_DEPTH;
                }
                else
                {
                    float c = clamp((o.z - _MainCameraPos.z - _AnimationStart) / _AnimationDuration, 0.0, 1.0);
                    float s = 1.0 + 2.3 * c * c - 3.3 * c * c * c;
                    if (_CameraOffset < -0.5)
                    {
                        float ballZ = _MainCameraPos.z - _CameraOffset;
                        float span = max(-_CameraOffset - 1.5, 0.5);
                        s *= smoothstep(0.0, 1.0, clamp((o.z - _MainCameraPos.z) / span, 0.0, 1.0) + step(ballZ - 1.5, o.z));
                    }
                    p = o + (p - o) * s;
                }
            }
            float edge = _AnimationStart + _AnimationDuration;
            if (edge > 1.0) haze = 1.0 - smoothstep(edge - EDGE_HAZE, edge, p.z - _MainCameraPos.z);
            fragTexCoord = vec2(0.0);
            fragColor = vec4(vertexColor.rgb, 1.0);
            fragNormal = normalize(mat3(uNormalMatrix) * vertexNormal);
            fragWorldPos = (uModel * vec4(p, 1.0)).xyz;
            lightVertex(vertexColor.rgb * _BaseColor.rgb, visible, fragNormal, fragWorldPos, haze, terrain ? 0.0 : 0.6);
            gl_Position = !terrain && _GroundOnly > 0.5 ? vec4(0.0, 0.0, 2.0, 1.0) : uMVP * vec4(p, 1.0);
        }
        """;

    /// <summary>Directional light, trilight ambient, shadow map and fog, shared by the lit shaders.</summary>
    const string LIGHTING = """
        uniform vec4 _LightDir;        // xyz: towards the light; w: 1 when the scene has a light
        uniform vec4 _LightColor;      // linear rgb × intensity
        uniform vec4 _AmbientSky;
        uniform vec4 _AmbientEquator;
        uniform vec4 _AmbientGround;
        uniform vec4 _FogColor;
        uniform vec4 _FogParams;       // x: 0 off, 1 linear, 2 exp, 3 exp²; y start; z end; w density
        uniform vec4 _WorldSpaceCameraPos;
        uniform sampler2D _ShadowMap;
        uniform mat4 _ShadowMatrix;
        uniform vec4 _ShadowParams;    // x strength (0 = no shadows), y texel size, z depth bias, w normal offset

        float shadowFactor(vec3 wp, vec3 n)
        {
            if (_ShadowParams.x <= 0.0) return 1.0;
            vec4 l = _ShadowMatrix * vec4(wp + n * _ShadowParams.w, 1.0);
            vec3 c = l.xyz / l.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            // four taps half a texel apart soften the edge at a quarter of the cost of a 3 × 3 kernel
            float z = c.z - _ShadowParams.z;
            float o = 0.5 * _ShadowParams.y;
            float lit = step(z, texture(_ShadowMap, c.xy + vec2(-o, -o)).r) + step(z, texture(_ShadowMap, c.xy + vec2(o, -o)).r)
                      + step(z, texture(_ShadowMap, c.xy + vec2(-o, o)).r) + step(z, texture(_ShadowMap, c.xy + vec2(o, o)).r);
            return mix(1.0, lit * 0.25, _ShadowParams.x);
        }

        vec3 ambientFor(vec3 n)
        {
            return n.y >= 0.0 ? mix(_AmbientEquator.rgb, _AmbientSky.rgb, n.y) : mix(_AmbientEquator.rgb, _AmbientGround.rgb, -n.y);
        }

        vec3 applyFog(vec3 col, vec3 wp)
        {
            if (_FogParams.x < 0.5) return col;
            float d = distance(wp, _WorldSpaceCameraPos.xyz);
            float f;
            if (_FogParams.x < 1.5) f = clamp((_FogParams.z - d) / max(_FogParams.z - _FogParams.y, 0.0001), 0.0, 1.0);
            else if (_FogParams.x < 2.5) f = exp(-_FogParams.w * d);
            else { float k = _FogParams.w * d; f = exp(-k * k); }
            return mix(_FogColor.rgb, col, f);
        }

        vec3 shade(vec3 albedo, vec3 n, vec3 wp)
        {
            float ndl = max(dot(n, _LightDir.xyz), 0.0) * _LightDir.w;
            float sh = ndl > 0.0 ? shadowFactor(wp, n) : 1.0;
            return applyFog(albedo * (ambientFor(n) + _LightColor.rgb * ndl * sh), wp);
        }

        """;

    const string FS_INTERFACE = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorldPos;
        out vec4 finalColor;

        """;

    /// <summary>
    /// Lit and terrain meshes over <see cref="LIT_VS"/> / <see cref="TERRAIN_VS"/>: the vertex lighting as it
    /// is, and with the sun's shadows on, blended towards the shadowed colour by the shadow map.
    /// </summary>
    const string VERTEX_LIT_FS = PRELUDE + FS_INTERFACE + LIGHTING + """
        in vec4 fragLit;
        in vec3 fragShadowed;

        void main()
        {
            vec3 c = fragLit.rgb;
            if (_ShadowParams.x > 0.0)
            {
                vec3 n = normalize(fragNormal);
                if (dot(n, _LightDir.xyz) * _LightDir.w > 0.0) c = mix(fragShadowed, c, shadowFactor(fragWorldPos, n));
            }
            finalColor = vec4(c, fragLit.a);
        }
        """;

    /// <summary><see cref="VERTEX_LIT_FS"/> for frames without shadows: the vertex lighting alone.</summary>
    public const string UNSHADOWED_FS = """
        #version 330
        in vec4 fragLit;
        out vec4 finalColor;
        void main() { finalColor = fragLit; }
        """;

    public const string LIT_FS = VERTEX_LIT_FS;

    /// <summary>
    /// Ordered dithering for rows: a fragment whose <c>fragLit.a</c> (the visibility the terrain vertex
    /// shader hands on) is below its cell of a 4 × 4 Bayer pattern is left out, so a prop fades by leaving
    /// out an even share of its pixels while the row stays one opaque draw.
    /// </summary>
    const string DITHER = """
        const float BAYER[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        bool ditheredOut(float visible)
        {
            if (visible >= 0.999) return false;
            ivec2 p = ivec2(gl_FragCoord.xy) & 3;
            return visible < (BAYER[p.x + 4 * p.y] + 0.5) / 16.0;
        }

        """;

    /// <summary><see cref="VERTEX_LIT_FS"/> for rows: props that cover the ball are dithered out.</summary>
    public const string TERRAIN_FS = PRELUDE + FS_INTERFACE + LIGHTING + DITHER + """
        in vec4 fragLit;
        in vec3 fragShadowed;

        void main()
        {
            if (ditheredOut(fragLit.a)) discard;
            vec3 c = fragLit.rgb;
            if (_ShadowParams.x > 0.0)
            {
                vec3 n = normalize(fragNormal);
                if (dot(n, _LightDir.xyz) * _LightDir.w > 0.0) c = mix(fragShadowed, c, shadowFactor(fragWorldPos, n));
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary><see cref="TERRAIN_FS"/> for frames without shadows.</summary>
    public const string TERRAIN_UNSHADOWED_FS = """
        #version 330
        in vec4 fragLit;
        out vec4 finalColor;

        """ + DITHER + """
        void main()
        {
            if (ditheredOut(fragLit.a)) discard;
            finalColor = vec4(fragLit.rgb, 1.0);
        }
        """;

    /// <summary>Colour × "_BaseColor" × the optional "_MainTex" (texture values are display values).</summary>
    public const string UNLIT_FS = PRELUDE + FS_INTERFACE + """
        uniform vec4 _BaseColor;
        uniform sampler2D _MainTex;
        uniform float _HasMainTex;

        void main()
        {
            vec4 c = fragColor * _BaseColor;
            vec4 col = vec4(linearToScreen(c.rgb), c.a);
            if (_HasMainTex > 0.5) col *= texture(_MainTex, fragTexCoord);
            finalColor = col;
        }
        """;

    /// <summary>Copies "_MainTex" (the default material of <see cref="Graphics.Blit"/>).</summary>
    public const string BLIT_FS = PRELUDE + FS_INTERFACE + """
        uniform sampler2D _MainTex;
        void main() { finalColor = texture(_MainTex, fragTexCoord); }
        """;

    /// <summary>Shadow casters write depth only.</summary>
    public const string DEPTH_FS = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>What a shader that failed to compile draws with: unmistakable magenta.</summary>
    public const string ERROR_FS = PRELUDE + FS_INTERFACE + """
        void main() { finalColor = vec4(1.0, 0.0, 1.0, 1.0); }
        """;
}
