using PowderRun.Player;
using PowderRun.Scenes;
using PowderRun.Tests.E2E;
using PowderRun.World;

namespace PowderRun.Tests.World;

/// <summary>
/// Scenery never hides the ball: a tree merged into a row half-way between the chase camera and the
/// ball is dithered out while it stands there, so the ball's pixels show through it; the same tree
/// with the fade switched off covers the ball (the tree really stands in the way), and a tree beside
/// the sight line stays whole.
/// </summary>
public sealed class PropFadeGpuTests : EngineTest
{
    const int W = 320, H = 180;
    const int HIDDEN_LAYER = 29;

    public PropFadeGpuTests()
    {
        Engine.options = new GameOptions { autoplay = true, seed = 5 };
    }

    public override void Dispose()
    {
        Engine.options = new GameOptions();
        base.Dispose();
    }

    /// <summary>A row of its own holding one spruce whose crown's centre is at <paramref name="at"/>.</summary>
    static ChunkStack treeRowAt(Vector3 at, Slope slope)
    {
        var tree = ResourceManager.required(ResourceManager.instance.GO_spruce_tree, "GO_spruce_tree").Instantiate();
        tree.transform.position = Vector3.Zero;
        var renderers = tree.GetComponentsInChildren<MeshRenderer>();
        var crown = renderers.OrderByDescending(r => r.bounds.size.Y * r.bounds.size.X).First().bounds;
        tree.transform.position = at - crown.center;
        var row = new ChunkStack(-50, slope);
        foreach (var r in renderers)
        {
            row.put(r.transform, r.mesh!, r.material?.GetColor("_BaseColor") ?? ColorF.white, false, false, false);
            r.enabled = false;
        }
        row.render();
        return row;
    }

    /// <summary>The share of the ball's disc whose pixels match the picture without the tree.</summary>
    static float ballShown(ColorF[] withTree, ColorF[] reference, Vector2 centre, float radius)
    {
        int inside = 0, same = 0;
        for (int y = (int)(centre.Y - radius); y <= (int)(centre.Y + radius); y++)
            for (int x = (int)(centre.X - radius); x <= (int)(centre.X + radius); x++)
            {
                if (x < 0 || y < 0 || x >= W || y >= H || Vector2.Distance(new Vector2(x, y), centre) > radius) continue;
                inside++;
                ColorF a = withTree[y * W + x], b = reference[y * W + x];
                if (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.06f) same++;
            }
        Assert.True(inside > 20, "the ball is too small in the picture: " + inside + " pixels");
        return (float)same / inside;
    }

    [DisplayFact]
    public void ATreeBetweenTheCameraAndTheBallIsDitheredOutAndOneBesideItStaysWhole()
    {
        Assert.True(Graphics.ensureOffscreenContext(), "could not open an off-screen GL context");
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        var ball = SnowBall.instance;
        for (int i = 0; i < 3000 && ball.gameState != SnowBall.STATE.START; i++) frames(1);
        frames(200);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);

        var cam = Camera.main!;
        var rt = new RenderTexture(W, H);
        var world = ball.worldManager!;
        var slope = world.chunkStacks.Values.First().slope;
        Vector3 b = ball.transform.position, c = cam.transform.position;
        float radius = ball.getActualRadius();
        var ballPos = new Vector4(b, radius);
        // the world's own rows stay out of the pictures: only the ball and the test's trees are compared
        var rows = SceneManager.activeScene.findAll<MeshRenderer>().Where(r => r.material?.shader.terrainVertex == true).ToList();
        foreach (var r in rows) r.sceneObject.layer = HIDDEN_LAYER;
        int savedMask = cam.cullingMask;
        // pixels compared one by one: no edge smoothing mixing the dither's holes with their neighbours
        RenderSettings.antiAliasing = false;
        cam.postProcessMaterial = null;
        cam.cullingMask = ~(1 << HIDDEN_LAYER);
        try
        {
            cam.targetTexture = rt;
            var vp = cam.WorldToViewportPoint(b);
            var centre = new Vector2(vp.X * W, (1f - vp.Y) * H);
            // the disc's inner part: its edge blends with the ground and the fade's dither
            float pr = 0.6f * (cam.WorldToViewportPoint(b + cam.transform.up * radius).Y - vp.Y) * H;
            Shader.SetGlobalVector("_BallPos", ballPos);
            cam.Render();
            var reference = Graphics.readPixels(rt);

            var onLine = treeRowAt(Vector3.Lerp(c, b, 0.5f), slope);
            cam.Render();
            var faded = Graphics.readPixels(rt);
            Shader.SetGlobalVector("_BallPos", new Vector4(b, 0f));
            cam.Render();
            var whole = Graphics.readPixels(rt);
            onLine.clear();

            float shownFaded = ballShown(faded, reference, centre, pr), shownWhole = ballShown(whole, reference, centre, pr);
            Assert.True(shownWhole < 0.3f, "without the fade the tree should cover the ball, but " + shownWhole.ToString("P0") + " of it shows");
            Assert.True(shownFaded > 0.7f, "the tree in the way should be dithered out, but only " + shownFaded.ToString("P0") + " of the ball shows");

            // the same tree well beside the sight line, in front of the ball's left edge in the picture, keeps every pixel
            Shader.SetGlobalVector("_BallPos", ballPos);
            var beside = treeRowAt(Vector3.Lerp(c, b, 0.5f) + new Vector3(-9f, 0f, 0f), slope);
            cam.Render();
            var besideOn = Graphics.readPixels(rt);
            Shader.SetGlobalVector("_BallPos", new Vector4(b, 0f));
            cam.Render();
            var besideOff = Graphics.readPixels(rt);
            beside.clear();
            int differ = 0;
            for (int i = 0; i < besideOn.Length; i++)
                if (MathF.Abs(besideOn[i].r - besideOff[i].r) + MathF.Abs(besideOn[i].g - besideOff[i].g) + MathF.Abs(besideOn[i].b - besideOff[i].b) > 0.02f) differ++;
            Assert.True(differ < W * H / 200, differ + " pixels changed: a tree beside the sight line should not fade");
        }
        finally
        {
            cam.cullingMask = savedMask;
            cam.targetTexture = null;
            rt.release();
        }
    }
}
