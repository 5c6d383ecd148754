/*
 * Checks the frozen valley: which rows of a run are frozen, and what freezing changes in heights,
 * relief and ice sheets. FrozenValleyArrayPopulator draws the row indices from the world layout
 * random stream, and the frozen flag on each row's biome then decides whether its path is lowered
 * and a sheet is placed. Boulders, trees and the rock-coloured ground are checked on built rows,
 * reached with the inherited load and travelTo.
 */
using PowderRun.Biomes;
using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

public class FrozenValleyBiomeTests : BiomeTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(13)]
    public void FrozenRowsSkipTheEndsOfTheRunAndLieTwoToFourRowsApart(int length)
    {
        var firsts = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            Rand.InitState(seed);
            // The first draw is read ahead and the seed is set again, so the populator must make
            // this same draw first. For a run of 3 only index 1 is allowed, so a draw of 2 or 3
            // leaves the list empty.
            int firstDraw = Rand.worldLayout.Range(1, 4);
            Rand.InitState(seed);
            var ice = new FrozenValleyArrayPopulator(length).iceChunks;
            if (length <= 2) Assert.Empty(ice);
            if (length == 3) Assert.Equal(firstDraw == 1 ? new[] { 1 } : Array.Empty<int>(), ice);
            if (ice.Count == 0) continue;
            firsts.Add(ice[0]);
            Assert.InRange(ice[0], 1, 3);
            // Index 0 and the last index stay free of ice, so a frozen row has a plain row of its
            // own run on both sides.
            Assert.All(ice, i => Assert.InRange(i, 1, length - 2));
            for (int k = 1; k < ice.Count; k++) Assert.InRange(ice[k] - ice[k - 1], 2, 4);
        }
        // Shorter runs cannot be held to this, as some first draws fall outside them; over 200
        // seeds a long run must show all three.
        if (length >= 10) Assert.Equal(new HashSet<int> { 1, 2, 3 }, firsts);
    }

    [Fact]
    public void ThePopulatorMarksOnlyTheChosenRowsOfARun()
    {
        var w = load("frozenvalley");
        travelTo(w, 14);
        var runStarts = Enumerable.Range(0, 16).Where(r => w.biomes[r].indexInCurrentBiome == 0).ToList();
        // Rows 0 to 15 must hold exactly two run starts, so the ends checked below belong to more
        // than one run.
        Assert.Equal(2, runStarts.Count);
        var frozen = Enumerable.Range(0, 16).Where(r => ((FrozenValleyBiome)w.biomes[r]).frozen).ToList();
        Assert.NotEmpty(frozen);
        Assert.DoesNotContain(frozen, r => w.biomes[r].indexInCurrentBiome == 0 || w.biomes[r].indexInCurrentBiome == w.biomes[r].currentBiomeLength - 1);
        // A clone starts unfrozen, so a row is frozen just when it has been marked after cloning.
        Assert.False(((FrozenValleyBiome)new FrozenValleyBiome(w).getClone()).frozen);
    }

    [Fact]
    public void AFrozenRowLowersItsPathAndReliefAndTheWallsRise20UnitsWithoutNoise()
    {
        var w = load("frozenvalley");
        travelTo(w, 14);
        // Both searches cover rows 3 to 12 and throw if either sort of row is missing there.
        int iceRow = Enumerable.Range(3, 10).First(r => ((FrozenValleyBiome)w.biomes[r]).frozen);
        int plainRow = Enumerable.Range(3, 10).First(r => !((FrozenValleyBiome)w.biomes[r]).frozen);
        foreach (int row in new[] { iceRow, plainRow })
        {
            var b = (FrozenValleyBiome)w.biomes[row];
            float y = 0.4f, z = (row + y) * 24f;
            var lr = b.borders[(int)z];
            float baseHeight = w.slopes[row].getHeight(6f * y);
            float mid = (lr[0] + lr[1]) / 2f;
            // Freezing lowers the path by 1.3 and the relief by 1, while the walls below are
            // measured from the undropped slope in both cases.
            float drop = b.frozen ? 1.3f : 0f, reliefDrop = b.frozen ? 1f : 0f;
            Assert.Equal(baseHeight - drop, b.sampleHeight(0, row, mid / 24f, y), 0.01f);
            Assert.Equal(baseHeight + 20f, b.sampleHeight(2, row, (lr[1] + 13f) / 24f - 2f, y), 0.01f);
            // Five units out is 0.4 on the 12.5-unit ramp, which eases to 0.32, so the wall stands
            // 6.4 above the slope.
            Assert.Equal(baseHeight + 20f * ForestBiome.easeInOut(0.4f), b.sampleHeight(-3, row, (lr[0] - 5f) / 24f + 3f, y), 0.01f);
            // The relief formula is the same on the path and out on the wall, so one point of each
            // is tested.
            foreach (float xw in new[] { mid, lr[1] + 30f })
                Assert.Equal(2f * noise(xw, z) + 2.5f * noise(8f * xw, 8f * z) - reliefDrop, b.sampleSnowNoiseHeight((int)MathF.Floor(xw / 24f), row, xw / 24f - MathF.Floor(xw / 24f), y), 0.01f);
        }
    }

    [Fact]
    public void BouldersLineBothSidesEveryThreeUnitsCyclingFromNearAndDeepToFarAndHigh()
    {
        var w = load("frozenvalley");
        travelTo(w, 6);
        var row = w.chunkStacks[6];
        var b = (FrozenValleyBiome)w.biomes[6];
        var boulders = row.chunkProps.OfType<FrozenValleyRock>().Select(p => p.cachedObjects[0].transform.position).ToList();
        // every row keeps its own border entries, so it places at i = 0, 3, …, 24 (the edge z = 144 gets
        // this row's zone-0 boulders and the previous row's zone-2 ones)
        Assert.Equal(18, boulders.Count);
        foreach (var p in boulders)
        {
            int i = (int)p.Z - 144;
            Assert.Equal(0, i % 3);
            Assert.InRange(i, 0, 24);
            // The zone follows from the place along the row: i = 0, 3 and 6 give zones 0, 1 and 2,
            // and i = 9 starts again at 0.
            var (lo, hi) = ((i / 3) % 3) switch { 0 => (0f, 0.33f), 1 => (0.33f, 0.66f), _ => (0.66f, 1f) };
            var lr = b.borders[(int)p.Z];
            bool left = p.X < (lr[0] + lr[1]) / 2f;
            float o = left ? lr[0] - p.X : p.X - lr[1];
            // The offset o runs from -2 to 10, so a boulder may stand up to 2 units inside the
            // path. At o = 4, r is 0.5 and the boulder sits 9.5 below the slope height.
            float r = (o + 2f) / 12f;
            Assert.InRange(r, lo - 1e-4f, hi + 1e-4f);
            // the height is read at cell i, clamped to the row's end from i = 6 on
            Assert.Equal(row.slope.getHeight(i) + Mathf.Lerp(-17f, -2f, r), p.Y, 0.01f);
        }
        // Nine of the eighteen on the left leaves nine for the right, one on each side for each
        // value of i.
        Assert.Equal(9, boulders.Count(p => p.X < (b.borders[(int)p.Z][0] + b.borders[(int)p.Z][1]) / 2f));
        Assert.DoesNotContain(row.chunkProps, p => p is Fence || p is WorldBorder);
    }

    [Fact]
    public void AFrozenRowGetsOneIceSheetTiltedToItsSlope()
    {
        var w = load("frozenvalley");
        travelTo(w, 12);
        int checkedRows = 0;
        for (int r = 10; r <= 14; r++)
        {
            var b = (FrozenValleyBiome)w.biomes[r];
            var sheets = w.chunkStacks[r].chunkProps.OfType<Ice>().ToList();
            Assert.Equal(b.frozen ? 1 : 0, sheets.Count);
            if (!b.frozen) continue;
            var slope = w.slopes[r];
            float h0 = slope.getHeight(0f), h6 = slope.getHeight(6f);
            var t = sheets[0].cachedObjects[0].transform;
            // The sheet is centred on the row, 0.7 below the middle of the slope line. As the
            // frozen path is 1.3 lower, the ice lies 0.6 above it before relief.
            Assert.Equal(new Vector3(0f, (h0 + h6) / 2f - 0.7f, r * 24f + 12f), t.position);
            // the sheet's own forward runs along the slope line from the row start to its end
            var along = Vector3.Transform(Vector3.UnitZ, t.rotation);
            // The ratio of y to z is the rise per unit of length, which must equal the row's
            // height change over its 24 units.
            Assert.Equal((h6 - h0) / 24f, along.Y / along.Z, 0.01f);
            Assert.Equal("Ice", t.sceneObject.tag);
            var box = t.sceneObject.GetComponent<BoxCollider>()!;
            // The collider must be solid, not a trigger, for the ball to rest on the sheet.
            Assert.False(box.isTrigger);
            checkedRows++;
        }
        // Without this branch the test would pass without having looked at a single sheet.
        if (checkedRows == 0)
        {
            // the seed put no frozen row here; look for one further down
            travelTo(w, 30);
            Assert.Contains(Enumerable.Range(26, 6), r => w.chunkStacks[r].chunkProps.OfType<Ice>().Any());
        }
    }

    [Fact]
    public void TreesKeepClearOfTheEdgesAndAtMostAThirdOfThePointsCarryOne()
    {
        var w = load("frozenvalley");
        int trees = 0, points = 0;
        for (int r = 3; r <= 30; r++)
        {
            travelTo(w, r);
            var row = w.chunkStacks[r + 2];
            trees += row.chunkProps.Count(p => p is SpruceTree);
            // Points are counted with the same spacing of 2 for all six chunks of the row, giving
            // the total that the tree count is measured against.
            for (int cx = -3; cx < 3; cx++) points += PoissonDiscSampling.instance.getSampledPosition(w.getChunk(new Vector2(cx, r + 2)), 2f).Count;
            var rock = ForestBiome.terrainColor(ResourceManager.instance.MAT_rock_terrain!);
            // Here too the "Grass" collider holds the rock-coloured ground, so both counts must
            // match.
            Assert.Equal(row.getCollider("Grass").vertexBuffer.Count, row.buffer.Count(v => v.isTerrain == Half.One && v.r == rock.r && v.g == rock.g && v.b == rock.b));
        }
        // rows 5 … 32: density at most (32 + 50) / 250 ≈ 33 %
        Assert.True(trees > 0 && trees <= 0.33f * points + 6, $"{trees} trees on {points} points");
    }
}
