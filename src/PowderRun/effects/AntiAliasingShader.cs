namespace PowderRun.Effects;

/// <summary>
/// Fast approximate anti-aliasing in one pass over "_MainTex": the luma of the four diagonal neighbours
/// gives the edge's direction; where the neighbourhood's contrast is low the pixel is copied as it is,
/// elsewhere two or four taps along the edge are averaged, keeping the narrower blend when the wider one
/// would reach past the neighbourhood's luma range (a corner or a thin line).
/// </summary>
public static class AntiAliasingShader
{
    public const string NAME = "AntiAliasing";

    public const string FRAGMENT = """
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;

        const float REDUCE_MIN = 1.0 / 128.0;
        const float REDUCE_MUL = 1.0 / 8.0;
        const float SPAN_MAX = 8.0;
        // below this contrast a pixel is no edge: copied without the extra taps
        const float EDGE_MIN = 0.06;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 px = _MainTex_TexelSize.xy;
            vec2 uv = fragTexCoord;
            vec3 m = texture(_MainTex, uv).rgb;
            float lNW = luma(texture(_MainTex, uv + vec2(-px.x, -px.y)).rgb);
            float lNE = luma(texture(_MainTex, uv + vec2(px.x, -px.y)).rgb);
            float lSW = luma(texture(_MainTex, uv + vec2(-px.x, px.y)).rgb);
            float lSE = luma(texture(_MainTex, uv + vec2(px.x, px.y)).rgb);
            float lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(EDGE_MIN * lMax, 1.0 / 64.0)) { finalColor = vec4(m, 1.0); return; }

            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * REDUCE_MUL, REDUCE_MIN);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-SPAN_MAX), vec2(SPAN_MAX)) * px;

            vec3 a = 0.5 * (texture(_MainTex, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(_MainTex, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(_MainTex, uv - dir * 0.5).rgb + texture(_MainTex, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}
