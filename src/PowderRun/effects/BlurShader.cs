namespace PowderRun.Effects;

/// <summary>
/// The blur material's six passes, one fragment program switched by <c>_Pass</c>: passes 0 and 1 are a
/// horizontal and a vertical 9-tap Gaussian whose taps are "_Radius" texels apart; passes 2 and 3 repeat
/// them twice as wide and passes 4 and 5 three times as wide, so every further pair smooths what the
/// narrower one left. Every pass ends with colour × "_MultColor" + "_AddtiveColor"; the effect sets those
/// to a tint only for the very last pass.
/// </summary>
public static class BlurShader
{
    public const string NAME = "BlurEffect";

    public const string FRAGMENT = """
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        uniform int _Pass;
        uniform float _Radius;
        uniform vec4 _MultColor;
        uniform vec4 _AddtiveColor;

        const float W0 = 0.2270270;
        const float W1 = 0.1945946;
        const float W2 = 0.1216216;
        const float W3 = 0.0540540;
        const float W4 = 0.0162162;

        void main()
        {
            int pass = clamp(_Pass, 0, 5);
            float widen = float(pass / 2 + 1);
            vec2 axis = (pass % 2 == 0) ? vec2(_MainTex_TexelSize.x, 0.0) : vec2(0.0, _MainTex_TexelSize.y);
            vec2 step = axis * max(_Radius, 0.0) * widen;
            vec4 c = texture(_MainTex, fragTexCoord) * W0;
            c += (texture(_MainTex, fragTexCoord + step) + texture(_MainTex, fragTexCoord - step)) * W1;
            c += (texture(_MainTex, fragTexCoord + 2.0 * step) + texture(_MainTex, fragTexCoord - 2.0 * step)) * W2;
            c += (texture(_MainTex, fragTexCoord + 3.0 * step) + texture(_MainTex, fragTexCoord - 3.0 * step)) * W3;
            c += (texture(_MainTex, fragTexCoord + 4.0 * step) + texture(_MainTex, fragTexCoord - 4.0 * step)) * W4;
            // colour properties arrive in linear space; the image holds display values
            vec4 mult = vec4(linearToScreen(_MultColor.rgb), _MultColor.a);
            vec4 add = vec4(linearToScreen(_AddtiveColor.rgb), _AddtiveColor.a);
            finalColor = vec4(c.rgb * mult.rgb + add.rgb, 1.0);
        }
        """;
}
