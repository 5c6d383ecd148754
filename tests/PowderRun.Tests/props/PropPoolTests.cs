/*
 * Follows pooled prop records through spawn, clean and reuse, and through merging into a row. A
 * record keeps its objects when cleaned: they are switched off and wait in the pool's props list
 * until the next spawn places them again. Between the two, an update of the pool manager records
 * the scales, which clean then puts back. Order therefore matters in these tests: a clean before
 * that update restores nothing.
 */
using PowderRun.Props;
using PowderRun.Scenes;
using PowderRun.World;

namespace PowderRun.Tests.Props;

public class PropPoolTests : EngineTest
{
    readonly PropPoolManager pools;
    readonly ChunkStack row = new(7, new Slope(168, 0f, 0f, 0f));

    public PropPoolTests()
    {
        scene = SceneManager.loadEmpty("SampleScene", () => WorldSetup.build());
        pools = PropPoolManager.instance;
    }

    [Fact]
    public void ACleanedRecordIsTheNextOneSpawnedWithItsObjects()
    {
        var pool = pools.getPool(Prop.Rock);
        var a = pool.spawn(new Vector3(1, 2, 3), row);
        var b = pool.spawn(new Vector3(4, 5, 6), row);
        var objA = a.cachedObjects[0];
        a.clean();
        b.clean();
        Assert.False(objA.activeSelf);
        Assert.Equal(new[] { a, b }, pool.props);
        // last in, first out
        Assert.Same(b, pool.spawn(Vector3.Zero, row));
        var again = pool.spawn(new Vector3(9, 9, 9), row);
        Assert.Same(a, again);
        Assert.Same(objA, again.cachedObjects[0]);
        Assert.True(objA.activeSelf);
        Assert.Equal(new Vector3(9, 9, 9), objA.transform.position);
        Assert.Equal(new[] { b, a }, pool.spawned);
        // Four spawns, four entries: clean does not take a record off the row, so a and b are each
        // listed twice.
        Assert.Equal(4, row.chunkProps.Count);
    }

    [Fact]
    public void PoolsAreKeptByKindName()
    {
        // A second prototype of the same kind finds the same pool, as the key is the kind's name
        // and not the object.
        Assert.Same(pools.getPool(Prop.SpruceTree), pools.getPool(new SpruceTree(null)));
        Assert.NotSame(pools.getPool(Prop.SpruceTree), pools.getPool(Prop.TallTree));
        Assert.True(pools.pools.ContainsKey("SpruceTree"));
    }

    [Fact]
    public void TheCacheMustBeFilledInOrder()
    {
        var fence = (Fence)pools.getPool(Prop.Fence).spawn(Vector3.Zero, row);
        var e = Assert.Throws<InvalidOperationException>(() => fence.getObjectInCache(ResourceManager.instance.GO_fence_column!, 2));
        Assert.Equal("objects 배열의 개수가 맞지 않습니다.", e.Message);
        // The refused call left the cache unfilled, so index 0 is still next; without a template
        // it gets an object named after the kind.
        Assert.Equal("Fence", fence.getObjectInCache(0).name);
    }

    [Fact]
    public void ScalesSetByASpawnAreRestoredWhenRecordedAndKeptWhenCleanedBeforeTheFirstUpdate()
    {
        var pool = pools.getPool(Prop.Rock);
        var rock = pool.spawn(Vector3.Zero, row);
        var obj = rock.cachedObjects[0];
        var spawnScale = obj.transform.localScale;
        frames(1); // the pool manager records the scales of this spawn
        obj.transform.localScale = new Vector3(1f);
        rock.clean();
        Assert.Equal(spawnScale, obj.transform.localScale);

        var again = pool.spawn(Vector3.Zero, row);
        var second = obj.transform.localScale;
        obj.transform.localScale = new Vector3(3f);
        // Had the scale noted for the first spawn survived, it would be put back here in place of
        // the 3.
        again.clean(); // no update since this spawn: nothing recorded, nothing restored
        Assert.Equal(new Vector3(3f), obj.transform.localScale);
        Assert.NotEqual(Vector3.Zero, second);
    }

    [Fact]
    public void AReusedSpruceNeverDriftsFromItsTemplateTrunk()
    {
        var pool = pools.getPool(Prop.SpruceTree);
        var tree = (SpruceTree)pool.spawn(Vector3.Zero, row);
        var template = tree.trunkInitLocalScale;
        Assert.NotEqual(Vector3.Zero, template);
        for (int i = 0; i < 50; i++)
        {
            tree.clean();
            Assert.Same(tree, pool.spawn(new Vector3(i, 0, 0), row));
            Assert.Equal(template, tree.trunkInitLocalScale);
            var root = tree.cachedObjects[0].transform;
            var trunk = root.GetChild(1).localScale;
            // k is the widening over the template. If a spawn scaled the trunk it found instead of
            // the template's size, factors of 1 to 2 would pile up: three reuses at 1.5 would
            // already give 3.4.
            float k = trunk.X / template.X;
            Assert.InRange(k, 1f, 2f);
            Assert.Equal(k, trunk.Y / template.Y, 4);
            Assert.Equal(template.Z, trunk.Z);
            Assert.InRange(root.GetChild(0).localPosition.Y, -3f, 3f);
        }
    }

    [Fact]
    public void MergingAStaticPropDrawsItInTheRowAndSwitchesItsRenderersOff()
    {
        // z 170 is not the row's 168, so the zOrigin check can tell the tree's place from the
        // row's start.
        var tree = pools.getPool(Prop.SpruceTree).spawn(new Vector3(5, 1, 170), row);
        var all = tree.cachedObjects[0].GetComponentsInChildren<MeshRenderer>();
        // the see-through contact shadow is not part of the row: it keeps drawing itself
        var renderers = all.Where(r => r.sceneObject.GetComponent<PowderRun.World.GroundShadow>() == null).ToList();
        var shadow = Assert.Single(all, r => r.sceneObject.GetComponent<PowderRun.World.GroundShadow>() != null);
        int expected = renderers.Sum(r => r.mesh!.vertices.Length);
        tree.putMeshBuffer(row);
        Assert.Equal(expected, row.buffer.Count);
        // Left on, these renderers would draw the tree a second time on top of the row's mesh.
        Assert.All(renderers, r => Assert.False(r.enabled));
        Assert.True(shadow.enabled);
        // props fade and grow from their own position
        Assert.All(row.buffer, v => Assert.Equal(0f, (float)v.a));
        Assert.All(row.buffer, v => Assert.Equal((Half)170f, v.zOrigin));
    }
}
