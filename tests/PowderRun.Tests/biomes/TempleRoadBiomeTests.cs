/*
 * Checks the temple road: the slope and pieces of each row, the flat ground far below, its place
 * in the biome registry and the colliders of the piece templates. The first tests walk a loaded
 * world and read its rows, while the last places each template by itself and probes it with rays.
 * The parts depend on one another, since two pieces of 12 units fill a 24 unit row and a flight
 * must drop as much as its slope.
 */
using PowderRun.Assets.Models;
using PowderRun.Biomes;
using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

public class TempleRoadBiomeTests : BiomeTest
{
    [Fact]
    public void EachRowIsARoadOrAFlightOfStairsOfTwoPiecesOnItsSlope()
    {
        var w = load("templeroad");
        bool sawStairs = false, sawRoad = false;
        for (int r = 0; r <= 14; r++)
        {
            travelTo(w, r);
            var b = (TempleRoadBiome)w.biomes[r + 1];
            var slope = w.slopes[r + 1];
            Assert.Equal(b.stairs ? -0.75f : 0f, b.getSlope());
            // A stairs row drops 24 × 0.75 = 18 units and a road row none.
            Assert.Equal(slope.getStartHeight() + 24f * b.getSlope(), slope.getEndHeight(), 0.01f);
            var pieces = w.chunkStacks[r + 1].chunkObjects.Where(o => o.name.StartsWith("Temple")).ToList();
            Assert.Equal(2, pieces.Count);
            for (int a = 0; a < 2; a++)
            {
                // A piece is centred at 6 or 18 units into the row but takes its height from where
                // it begins. Slope steps are 4 units long, so step 3 is 12 units in, and the
                // second flight starts 9 lower than the first.
                Assert.Equal(new Vector3(0f, slope.getHeight(3 * a), (r + 1) * 24f + 6f + 12f * a), pieces[a].transform.position);
                Assert.Equal(b.stairs, pieces[a].name.StartsWith("TempleStairs"));
            }
            sawStairs |= b.stairs;
            sawRoad |= !b.stairs;
            Assert.Empty(w.chunkStacks[r + 1].chunkProps);
            Assert.Empty(b.borders);
        }
        Assert.True(sawStairs && sawRoad, "rows of one run draw stairs or road each on their own");
    }

    [Fact]
    public void TheGroundLiesFlatAtMinus100AsSnowWhateverTheSlope()
    {
        var w = load("templeroad");
        travelTo(w, 6);
        var row = w.chunkStacks[5];
        var snow = row.getCollider("Snow");
        Assert.Empty(row.getCollider("Grass").vertexBuffer);
        // Three vertices per triangle, summed over the six chunk columns from -3 to 2, means that
        // the whole ground is in the snow collider.
        Assert.Equal(Enumerable.Range(-3, 6).Sum(cx => 3 * TriangleChunkMeshParser.GetTriangles(cx, 5).Count), snow.vertexBuffer.Count);
        Assert.All(snow.vertexBuffer, v => Assert.Equal(-100f, v.Y));
        // Indices simply count up because no vertex is shared between triangles.
        for (int i = 0; i < snow.triangleBuffer.Count; i++) Assert.Equal((ushort)i, snow.triangleBuffer[i]);
        var snowColor = ForestBiome.terrainColor(ResourceManager.instance.MAT_snow!);
        // Relies on the ground's vertices coming first in the row's buffer.
        Assert.All(row.buffer.Take(snow.vertexBuffer.Count), v => Assert.Equal((-100f, snowColor.r), (v.position.Y, v.r)));
        Assert.All(w.getChunk(new Vector2(1, 5)).height.Cast<float>(), h => Assert.Equal(-100f, h));
        // the forest row behind the start reaches over its edge into the road's ground
        Assert.Equal(-100f, w.getBiomeAt(-1f).sampleHeight(0, -1, 0.3f, 1f));
        var proto = new TempleRoadBiome(w);
        Assert.Equal((1, 100, 0f), (proto.getId(), proto.getMinDistance(), proto.getSlopeNoise()));
        // The position in the run is set by hand, halfway through 10 rows, before the width is
        // asked for.
        proto.indexInCurrentBiome = 5;
        proto.currentBiomeLength = 10;
        Assert.Equal(0.65f, proto.getWidth(), 4);
    }

    [Fact]
    public void RegisteringTheTempleRoadReplacesTheFrozenValleySharingItsId()
    {
        var w = load("forest");
        // Loading the forest first fills the registry, so there is an entry with id 1 to be
        // replaced.
        Biome.register(new TempleRoadBiome(w));
        Assert.IsType<TempleRoadBiome>(Biome.biomes[1]);
        Assert.DoesNotContain(Biome.registered, b => b is FrozenValleyBiome);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryPieceSpans12UnitsOfSolidGroundUnderACollapseTrigger(bool stairs)
    {
        load("forest");
        var rm = ResourceManager.instance;
        foreach (var template in stairs ? rm.GO_templeRoad_stairs : rm.GO_templeRoad_roads)
        {
            // Pieces are centred on their origin along Z, so one placed at 500 must reach from 494
            // to 506.
            var o = template.Instantiate(new Vector3(0f, 50f, 500f), Quaternion.Identity);
            frames(1);
            var solid = o.GetComponentsInChildren<BoxCollider>().Where(c => !c.isTrigger).ToList();
            float minZ = solid.Min(c => c.bounds.min.Z), maxZ = solid.Max(c => c.bounds.max.Z);
            Assert.Equal(494f, minZ, 0.01f);
            Assert.Equal(506f, maxZ, 0.01f);
            var triggers = o.GetComponentsInChildren<BoxCollider>().Where(c => c.isTrigger).ToList();
            Assert.Single(triggers);
            Assert.NotNull(triggers[0].GetComponent<TempleRoadCollapse>());
            Assert.Same(o.transform, triggers[0].transform.parent);
            // the ground under the ball: a ray from above meets the top where the piece begins, and for
            // stairs 7.5 lower on the last step (the next piece starts 9 lower, at 0.75 per unit)
            Assert.True(Physics.Raycast(new Vector3(0.31f, 80f, 494.6f), -Vector3.UnitY, out var top, 100f, LayerMask.GetMask("Terrain")));
            Assert.Equal(50f, top.point.Y, 0.01f);
            Assert.Equal("Snow", top.collider.tag);
            // Probes 11.4 units into the piece, on the last step. Five rises have been passed
            // there, while an even ramp would already be 8.55 lower, so this tells steps from a
            // ramp.
            Assert.True(Physics.Raycast(new Vector3(0.31f, 80f, 505.4f), -Vector3.UnitY, out var end, 100f, LayerMask.GetMask("Terrain")));
            Assert.Equal(stairs ? 50f - 5f * TempleRoadModels.STEP_RISE : 50f, end.point.Y, 0.01f);
            // Each template stands on the same spot, so the old piece has to go before the next is
            // probed; the frame run after the next placement lets the removal take effect.
            SceneObject.Destroy(o);
        }
    }
}
