using PowderRun.Biomes;
using PowderRun.Props;
using PowderRun.Tests.World;
using PowderRun.Tutorial;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

public class TutorialForestTests : EngineTest
{
    readonly TestViewer viewer = new();

    static float noise(float a, float b) => WorldManager.noise.GetNoise(a, b);
    static List<Prop> propsOf<T>(ChunkStack row) => row.chunkProps.Where(p => p is T).ToList();
    static Vector3 at(Prop p) => p.cachedObjects[0].transform.position;

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(4, 17.53f)]
    [InlineData(12, 25.05f)]
    public void TheCourseIsLevelWithALittleProfileNoise(int biomeIndex, float slopeNoise)
    {
        var b = new TutorialForest(null!) { biomeIndex = biomeIndex };
        Assert.Equal(0f, b.getSlope());
        Assert.Equal(slopeNoise, b.getSlopeNoise(), 2);
        Assert.Equal(0, b.getId());
        Assert.IsType<TutorialForest>(b.getClone());
    }

    [Fact]
    public void TheTutorialRegistersItsForestAlone()
    {
        WorldTestScene.load("Tutorial_new", viewer);
        Assert.Single(Biome.registered);
        Assert.IsType<TutorialForest>(Biome.biomes[0]);
    }

    [Theory]
    // chunk row, fraction along it → grass (z′ = 24·row + 6·y decides, not the world z)
    [InlineData(24, 0.99f, false)] // z′ 581.9: rock lesson
    [InlineData(25, 0f, true)]     // z′ 600: the melting lesson starts
    [InlineData(29, 0.7f, true)]   // z′ 700.2: too-small lesson, still grass
    [InlineData(37, 0.99f, true)]  // world z 911.8 is the star lesson, but z′ 893.9 is not
    [InlineData(38, 0f, false)]    // z′ 912: stars, no grass
    [InlineData(10, 0.5f, false)]  // first lesson
    [InlineData(-1, 0.5f, false)]  // behind the start
    public void GrassGrowsOnlyOnTheMeltingLessons(int chunkY, float y, bool grass)
    {
        var b = new TutorialForest(null!);
        Assert.Equal(grass, b.sampleGrass(0, chunkY, 0.3f, y));
        Assert.Equal(grass, b.sampleGrass(-3, chunkY, 0.9f, y));
    }

    [Theory]
    // size the previous row recorded, ball size now → half-width at the row's start and end
    [InlineData(3f, 3f, 22f, 22f)]
    [InlineData(11f, 11f, 22f, 22f)]
    [InlineData(3f, 15f, 22f, 30f)]
    [InlineData(15f, 15f, 30f, 30f)]
    [InlineData(15f, 3f, 30f, 22f)]
    public void ThePathWidensAndNarrowsSmoothlyWithTheBall(float lastSize, float size, float halfStart, float halfEnd)
    {
        var w = WorldTestScene.load("Tutorial_new", viewer);
        // the world lays out its own first rows before this one (the profile noise is seeded by the first row ever made)
        WorldTestScene.travelTo(w, viewer, 0);
        w.lastSize = lastSize;
        viewer.size = size;
        var b = new TutorialForest(w);
        var row = new ChunkStack(100, new Slope(2400, 5f, 0f, 10f));
        b.populateBiome(row, b, b);
        for (int i = 0; i <= 24; i++)
        {
            int z = 2400 + i;
            float half = halfStart + (halfEnd - halfStart) * i / 24f;
            Assert.Equal(-20f * noise(z, 0f) - half, b.borders[z][0], 3);
            Assert.Equal(half + 20f * noise(z, 10000f), b.borders[z][1], 3);
        }
        Assert.Equal(size, w.lastSize);
        // fences stand on the border lines themselves
        var fences = propsOf<Fence>(row);
        var leftPosts = fences[0].cachedObjects.Where(o => o.activeSelf && o.name == "FencePost").Select(o => o.transform.position).ToList();
        var rightPosts = fences[1].cachedObjects.Where(o => o.activeSelf && o.name == "FencePost").Select(o => o.transform.position).ToList();
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(b.borders[2400 + 8 * k][0], leftPosts[k].X, 3);
            Assert.Equal(b.borders[2400 + 8 * k][1], rightPosts[k].X, 3);
        }
    }

    [Fact]
    public void TreesRocksAndStarsKeepToTheirLessonsAndTheRockLineCrossesThePath()
    {
        var w = WorldTestScene.load("Tutorial_new", viewer);
        var trees = new List<Vector3>();
        var rocks = new List<Vector3>();
        var stars = new List<(Vector3 p, float left, float right)>();
        for (int r = 0; r <= 50; r++)
        {
            WorldTestScene.travelTo(w, viewer, r);
            var row = w.chunkStacks[r + 2];
            trees.AddRange(propsOf<SpruceTree>(row).Select(at));
            rocks.AddRange(propsOf<Rock>(row).Select(at));
            var b = (ForestBiome)w.biomes[r + 2];
            foreach (var s in row.chunkObjects.Where(o => o.name == "Star"))
            {
                var p = s.transform.position;
                var lr = b.borders[(r + 2) * 24 + 4 * (int)((p.Z - (r + 2) * 24) / 4f)];
                stars.Add((p, lr[0], lr[1]));
            }
        }
        // nothing within 30 units of the first lesson's ends (150 and 400)
        Assert.NotEmpty(trees);
        Assert.All(trees, p => Assert.InRange(p.Z, 180f, 374f));
        var line = rocks.Where(p => p.Z == 550f).ToList();
        var loose = rocks.Where(p => p.Z != 550f).ToList();
        Assert.NotEmpty(loose);
        Assert.All(loose, p => Assert.InRange(p.Z, 180f, 370f));

        // the rock line: every multiple of 8 on the path at z = 550, nothing beside it
        var edges = ((ForestBiome)w.biomes[22]).borders[550];
        var expected = Enumerable.Range(-9, 18).Select(k => 8f * k).Where(x => x >= edges[0] && x <= edges[1]).ToList();
        Assert.Equal(expected, line.Select(p => p.X).OrderBy(x => x).ToList());

        // stars only in the star lesson's rows, at most half a unit past the borders
        Assert.NotEmpty(stars);
        Assert.All(stars, s =>
        {
            Assert.InRange(s.p.Z, 912f, 1100f);
            Assert.InRange(s.p.X, s.left - 0.5f, s.right + 0.5f);
        });
    }

    [Fact]
    public void TheRockLineFollowsTheScriptEvenIntoTheStartArea()
    {
        var w = WorldTestScene.load("Tutorial_new", viewer);
        var script = new SceneObject("Tutorial").AddComponent<TutorialManager>();
        script.allPositions[3] = 0f; // the rock lesson from the start line: its line at z = 50, row 2
        WorldTestScene.travelTo(w, viewer, 0);
        var rocks = propsOf<Rock>(w.chunkStacks[2]).Select(at).ToList();
        var edges = ((ForestBiome)w.biomes[2]).borders[50];
        Assert.NotEmpty(rocks);
        Assert.All(rocks, p =>
        {
            Assert.Equal(50f, p.Z);
            Assert.InRange(p.X, edges[0], edges[1]);
            Assert.Equal(0f, p.X % 8f);
        });
    }
}
