/*
 * Puts each biome kind through the same checks: row types and heights, mesh and collider buffers,
 * repeatable building from a seed, and props standing on the ground. Each test loads a world for
 * its kind, moves forward with travelTo and reads the rows around the viewer, so the row it
 * inspects depends on how far it has travelled. Both w.biomes and w.chunkStacks are read by row
 * number, and rows and chunks are 24 units long.
 */
using PowderRun.Biomes;
using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

/// <summary>What every kind owes the world, checked over a stretch of rows built by each kind.</summary>
public class BiomeContractTests : BiomeTest
{
    /// <summary>
    /// Pairs the name given to load with the class its rows must have. A kind added here runs
    /// through each theory; if it has no terrain or no scenery, it also needs an entry in the
    /// exceptions at the end of those tests.
    /// </summary>
    public static TheoryData<string, Type> kinds => new()
    {
        { "forest", typeof(ForestBiome) },
        { "desert", typeof(DesertBiome) },
        { "ice", typeof(IceBiome) },
        { "cliff", typeof(CliffBiome) },
        { "frozen-valley", typeof(FrozenValleyBiome) },
        { "TempleRoad", typeof(TempleRoadBiome) },
        { "forcecave", typeof(ForceCaveBiome) },
        { "ExampleBiome", typeof(ExampleBiome) },
    };

    const int ROWS = 14;

    [Theory]
    [MemberData(nameof(kinds))]
    public void EveryRowFromTheStartIsTheAskedKindWithFiniteHeightsMeetingAtRowEdges(string kind, Type type)
    {
        var w = load(kind);
        travelTo(w, ROWS);
        // Covers rows 0 to 15, because the loop below compares row 14 with the one after it.
        Assert.All(Enumerable.Range(0, ROWS + 2), r => Assert.IsType(type, w.biomes[r]));
        // the rows behind the start stay the registered forest
        Assert.IsType<ForestBiome>(w.biomes[-1]);
        // Starting at -1 includes the seam between the forest behind the start and the first row
        // of the asked kind.
        for (int r = -1; r <= ROWS; r++)
        {
            var here = w.getBiomeAt(r * 24f);
            var next = w.getBiomeAt((r + 1) * 24f);
            for (int cx = -3; cx < 3; cx++)
                for (float x = 0f; x < 1f; x += 0.125f)
                {
                    for (float y = 0f; y < 1f; y += 0.25f)
                    {
                        Assert.True(float.IsFinite(here.sampleHeight(cx, r, x, y)), $"{kind} row {r} height at ({cx + x}, {y})");
                        Assert.True(float.IsFinite(here.sampleSnowNoiseHeight(cx, r, x, y)), $"{kind} row {r} relief at ({cx + x}, {y})");
                    }
                    // a point on the edge between two rows has one height, whichever row is asked
                    Assert.Equal(next.sampleHeight(cx, r + 1, x, 0f), here.sampleHeight(cx, r, x, 1f));
                    // Bare heights must match exactly, but height plus snow relief only to 0.01,
                    // and only from row 0 on, so the forest seam is not held to it.
                    if (r >= 0)
                        Assert.Equal(next.sampleHeight(cx, r + 1, x, 0f) + next.sampleSnowNoiseHeight(cx, r + 1, x, 0f),
                            here.sampleHeight(cx, r, x, 1f) + here.sampleSnowNoiseHeight(cx, r, x, 1f), 0.01f);
                }
        }
    }

    [Theory]
    [MemberData(nameof(kinds))]
    public void RowsFit16BitIndicesAndEveryIndexNamesAVertexOfItsBuffer(string kind, Type type)
    {
        var w = load(kind);
        for (int r = 0; r <= ROWS; r++)
        {
            travelTo(w, r);
            var row = w.chunkStacks[r + 1];
            Assert.NotNull(row.renderObject);
            Assert.InRange(row.buffer.Count, 0, ChunkStack.MAX_VERTICES - 1);
            Assert.Equal(0, row.triangleBuffer.Count % 3);
            // For an empty buffer the upper bound is -1, so such a row passes only if it has no
            // indices either.
            Assert.All(row.triangleBuffer, i => Assert.InRange(i, 0, row.buffer.Count - 1));
            foreach (var c in row.colliders.Values)
            {
                Assert.InRange(c.vertexBuffer.Count, 0, ChunkStack.MAX_VERTICES - 1);
                Assert.All(c.triangleBuffer, i => Assert.InRange(i, 0, c.vertexBuffer.Count - 1));
                Assert.All(c.vertexBuffer, v => Assert.True(float.IsFinite(v.Y)));
            }
            // the terrain comes first in the row mesh, one collision triangle per drawn triangle
            int terrain = row.colliders.Values.Sum(c => c.vertexBuffer.Count);
            // The collider vertex total tells how many vertices at the head of row.buffer are
            // terrain. Anything else placed among them would fail the isTerrain check below.
            Assert.InRange(terrain, 0, row.buffer.Count);
            Assert.All(row.buffer.Take(terrain), v => Assert.True(v.isTerrain == Half.One && v.normal.Y > 0f, kind + ": a terrain face looks down"));
            Assert.All(row.buffer, v => Assert.True(float.IsFinite(v.position.Y)));
            bool drawsTerrain = type != typeof(ForceCaveBiome) && type != typeof(ExampleBiome);
            Assert.Equal(drawsTerrain, terrain > 0);
        }
    }

    [Theory]
    [MemberData(nameof(kinds))]
    public void OneSeedBuildsTheSameRows(string kind, Type type)
    {
        Assert.True(type.IsSubclassOf(typeof(Biome)));
        _ = Slope.noise; // drawn once per process: before seeding
        var a = build(kind, 99);
        var b = build(kind, 99);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            // The index i counts from the first recorded row, so "row 0" in the message is world
            // row 2.
            Assert.True(a[i].vertices.AsSpan().SequenceEqual(b[i].vertices), kind + ": row " + i + " vertices differ");
            Assert.Equal(a[i].indices, b[i].indices);
            Assert.Equal(a[i].props, b[i].props);
        }
    }

    /// <summary>
    /// Seeds before loading, so that random numbers drawn while loading repeat too, and returns
    /// copies of rows 2 to 10, each taken when it is two ahead of the row travelled to.
    /// </summary>
    List<(ChunkStack.Vertex[] vertices, ushort[] indices, string[] props)> build(string kind, int seed)
    {
        Rand.InitState(seed);
        var w = load(kind);
        viewer.position = Vector3.Zero;
        var rows = new List<(ChunkStack.Vertex[], ushort[], string[])>();
        for (int r = 0; r <= 8; r++)
        {
            travelTo(w, r);
            var row = w.chunkStacks[r + 2];
            var props = row.chunkProps.Select(p => p.GetType().Name + " " + p.cachedObjects.FirstOrDefault()?.transform.position)
                .Concat(row.chunkObjects.Select(o => o.name + " " + o.transform.position)).ToArray();
            rows.Add((row.buffer.ToArray(), row.triangleBuffer.ToArray(), props));
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(kinds))]
    public void TreesCactiAndRocksStandOnTheGroundOfTheirChunk(string kind, Type type)
    {
        var w = load(kind);
        int placed = 0;
        for (int r = 3; r <= ROWS; r++)
        {
            travelTo(w, r);
            // the row just behind the viewer still has its chunk records and its props
            var row = w.chunkStacks[r - 1];
            foreach (var p in row.chunkProps)
            {
                // How far below the ground the prop's origin must lie; NaN marks props this test
                // leaves out.
                float sink = p switch
                {
                    SpruceTree or Cactus or Rock or DesertRock => 0f,
                    TallTree => 6f, // the lake's pines stand in the water
                    _ => float.NaN,
                };
                if (float.IsNaN(sink)) continue;
                var pos = p.cachedObjects[0].transform.position;
                // Floor, not a cast alone, keeps negative positions in the right chunk: X = -10
                // gives chunk -1 and a local position of (-10 + 24) / 4 = 3.5, in cells of 4
                // units.
                int cx = (int)MathF.Floor(pos.X / 24f);
                var chunk = w.getChunk(new Vector2(cx, r - 1));
                float ground = chunk.getHeightAt((pos.X - 24f * cx) / 4f, (pos.Z - 24f * (r - 1)) / 4f);
                Assert.Equal(ground - sink, pos.Y, 0.01f);
                Assert.InRange(pos.Z, (r - 1) * 24f, r * 24f);
                placed++;
            }
        }
        // Checked both ways: these three kinds must place none of the listed props, and the others
        // at least one, so the loop cannot pass by skipping everything.
        bool scenery = type != typeof(TempleRoadBiome) && type != typeof(ForceCaveBiome) && type != typeof(ExampleBiome);
        Assert.Equal(scenery, placed > 0);
    }
}
