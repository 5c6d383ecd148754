/*
 * Renders a plain red picture off screen and checks that the tone mapping component really sends
 * it through its material. The shader swaps red and blue, so red pixels mean the pass was skipped
 * and blue ones that it ran.
 */
using PowderRun.Tests.E2E;
using PowderRun.UI;

namespace PowderRun.Tests.UI;

public sealed class ToneMappingTests : EngineTest
{
    // swaps red and blue, so a pass that really ran is plain to see
    const string SWAP = """
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        void main() { vec4 c = texture(_MainTex, fragTexCoord); finalColor = vec4(c.b, c.g, c.r, 1.0); }
        """;

    [DisplayFact]
    public void TheCameraPictureGoesThroughTheMaterialAndTheLogSaysSoOnce()
    {
        Assert.True(Graphics.ensureOffscreenContext(), "could not open an off-screen GL context");
        const int w = 32, h = 24;
        var target = new RenderTexture(w, h);
        var camObject = new SceneObject("Cam");
        var cam = camObject.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = ColorF.red;
        cam.targetTexture = target;
        var tone = camObject.AddComponent<ToneMapping>();
        // Switched off for the first picture, which gives the plain red to compare with.
        tone.enabled = false;
        tone.toneMappingMaterial = new Material(Shader.fromSource("Test swap red and blue", null, SWAP));

        cam.Render();
        // Pixels lie row by row, so this is the centre: 12 × 32 + 16 = 400.
        var plain = Graphics.readPixels(target)[(h / 2) * w + w / 2];
        Assert.True(plain.r > 0.9f && plain.b < 0.1f, "without tone mapping the picture is red, is " + plain);

        tone.enabled = true;
        cam.Render();
        // A second picture, so that the single log entry below proves it is written once and not
        // per frame.
        cam.Render();
        var mapped = Graphics.readPixels(target)[(h / 2) * w + w / 2];
        Assert.True(mapped.b > 0.9f && mapped.r < 0.1f, "through the material red becomes blue, is " + mapped);
        Assert.Single(log, l => l == "YAY");

        tone.enabled = false;
        // Switching the component off has to take its material off the camera again.
        Assert.Null(cam.postProcessMaterial);
        target.release();
    }
}
