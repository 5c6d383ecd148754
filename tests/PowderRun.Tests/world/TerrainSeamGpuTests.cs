using PowderRun.Player;
using PowderRun.Scenes;
using PowderRun.Tests.E2E;

namespace PowderRun.Tests.World;

/// <summary>
/// The ground is closed: a real run's rows, their ground alone drawn against a background colour nothing in the world uses,
/// show none of it below the terrain's skyline, neither in cracks between triangles and rows nor in
/// holes at the far edge where the rows rise in.
/// </summary>
public sealed class TerrainSeamGpuTests : EngineTest
{
    const int W = 320, H = 180;
    const int ROWS_LAYER = 29;
    /// <summary>A rose no material, fog or light of the world produces.</summary>
    static readonly ColorF KEY = new(1f, 0f, 0.5f);

    public TerrainSeamGpuTests()
    {
        Engine.options = new GameOptions { autoplay = true, seed = 5 };
    }

    public override void Dispose()
    {
        Engine.options = new GameOptions();
        base.Dispose();
    }

    static bool isKey(ColorF c) => c.r > 0.9f && c.g < 0.1f && c.b > 0.4f && c.b < 0.6f;

    /// <summary>
    /// Background pixels the open sky does not reach: the sky is every background pixel joined to the
    /// picture's top edge through other background pixels; any other background pixel shows through a
    /// crack or a hole in the ground (or under the skyline, where the far edge has gaps).
    /// </summary>
    static int holesBelowSkyline(ColorF[] px, out string where)
    {
        var sky = new bool[W * H];
        var stack = new Stack<int>();
        for (int x = 0; x < W; x++) if (isKey(px[x])) { sky[x] = true; stack.Push(x); }
        while (stack.Count > 0)
        {
            int i = stack.Pop(), x = i % W, y = i / W;
            void visit(int j) { if (!sky[j] && isKey(px[j])) { sky[j] = true; stack.Push(j); } }
            if (x > 0) visit(i - 1);
            if (x < W - 1) visit(i + 1);
            if (y > 0) visit(i - W);
            if (y < H - 1) visit(i + W);
        }
        int holes = 0;
        where = "";
        for (int i = 0; i < px.Length; i++)
        {
            if (sky[i] || !isKey(px[i])) continue;
            int size = 0;
            sky[i] = true;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int j = stack.Pop(), x = j % W, y = j / W;
                size++;
                void visit(int k) { if (!sky[k] && isKey(px[k])) { sky[k] = true; stack.Push(k); } }
                if (x > 0) visit(j - 1);
                if (x < W - 1) visit(j + 1);
                if (y > 0) visit(j - W);
                if (y < H - 1) visit(j + W);
            }
            if (holes == 0) where = "first patch at (" + i % W + ", " + i / W + "), " + size + " pixels";
            holes += size;
        }
        return holes;
    }

    [DisplayFact]
    public void ARunsRowsShowNoSkyBelowTheirSkyline()
    {
        Assert.True(Graphics.ensureOffscreenContext(), "could not open an off-screen GL context");
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        var ball = SnowBall.instance;
        for (int i = 0; i < 3000 && ball.gameState != SnowBall.STATE.START; i++) frames(1);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);

        var cam = Camera.main!;
        var rt = new RenderTexture(W, H);
        var savedFlags = cam.clearFlags;
        var savedColour = cam.backgroundColor;
        var savedMask = cam.cullingMask;
        int checkedFrames = 0;
        try
        {
            // from the start of the run through the first rows that rise in at speed (2.5 s in and on)
            for (int step = 0; step < 12 && ball.gameState == SnowBall.STATE.START; step++)
            {
                frames(step == 0 ? 150 : 25);
                // the rows alone on a layer of their own: the ball, borders and sky stay out of the picture
                var rows = SceneManager.activeScene.findAll<MeshRenderer>().Where(r => r.material?.shader.terrainVertex == true).ToList();
                var layers = rows.Select(r => r.sceneObject.layer).ToList();
                foreach (var r in rows) r.sceneObject.layer = ROWS_LAYER;
                cam.cullingMask = 1 << ROWS_LAYER;
                cam.clearFlags = CameraClearFlags.SolidColor;
                cam.backgroundColor = KEY;
                cam.targetTexture = rt;
                Shader.SetGlobalFloat("_GroundOnly", 1f);
                cam.Render();
                Shader.SetGlobalFloat("_GroundOnly", 0f);
                cam.targetTexture = null;
                cam.clearFlags = savedFlags;
                cam.backgroundColor = savedColour;
                cam.cullingMask = savedMask;
                for (int i = 0; i < rows.Count; i++) rows[i].sceneObject.layer = layers[i];
                var px = Graphics.readPixels(rt);
                int sky = px.Count(isKey);
                Assert.True(sky > W * 4, "the test needs sky in view: only " + sky + " background pixels at z " + ball.transform.position.Z);
                int holes = holesBelowSkyline(px, out var where);
                if (holes > 0)
                {
                    var file = Path.Combine(Path.GetTempPath(), "terrain-seams-" + step + ".png");
                    Screenshot.savePng(file, Graphics.readPixelsRgba(rt), W, H);
                    where += " (picture: " + file + ")";
                }
                Assert.True(holes == 0, holes + " background pixels in patches below the terrain's skyline at z " + ball.transform.position.Z + ": " + where);
                checkedFrames++;
            }
        }
        finally
        {
            Shader.SetGlobalFloat("_GroundOnly", 0f);
            cam.targetTexture = null;
            cam.cullingMask = savedMask;
            rt.release();
        }
        Assert.True(checkedFrames >= 6, "the run ended after " + checkedFrames + " pictures");
    }
}
