/*
 * Builds the fly-through scene, runs it for 600 frames and then inspects the world the camera has
 * moved through. The camera stands in for the snowball in WorldManager, so its z decides which
 * rows of 24 units are alive. The checks cover the row window, what each row holds, the camera's
 * place on path and slope, and the release of old rows.
 */
using PowderRun.Biomes;
using PowderRun.Props;
using PowderRun.Scenes;
using PowderRun.World;
using PowderRun.Dev;

namespace PowderRun.Tests.Dev;

public class FlyThroughTests : EngineTest
{
    [Fact]
    public void TheCameraGlidesDownThePathWhileRowsComeAndGo()
    {
        SceneManager.loadEmpty("SampleScene", FlyThroughScene.build);
        frames(600);
        var world = WorldManager.instance;
        var cam = (FlyThroughCamera)world.snowball!;
        // ten seconds at 20 units a second
        Assert.InRange(cam.position.Z, 199f, 201f);
        // At z 200 this is row 8 (200 / 24 = 8.33), so row 6 must be the lowest kept and the loop
        // checks 7 to 10.
        int r = (int)MathF.Floor(cam.position.Z / 24f);
        var stacks = world.chunkStacks.Keys.OrderBy(k => k).ToArray();
        Assert.Equal(r - 2, stacks[0]);
        Assert.True(stacks[^1] >= r + 2);
        for (int row = r - 1; row <= r + 2; row++)
        {
            var s = world.chunkStacks[row];
            Assert.NotNull(s.renderObject);
            Assert.InRange(s.buffer.Count, 1, 65535);
            Assert.Equal(2, s.chunkProps.Count(p => p is Fence));
        }
        Assert.Contains(Enumerable.Range(r - 1, 4).SelectMany(row => world.chunkStacks[row].chunkProps), p => p is SpruceTree);
        // it keeps to the path and rides on the slope
        var biome = (ForestBiome)world.biomes[r];
        var lr = biome.borders[(int)MathF.Floor(cam.position.Z)];
        Assert.InRange(cam.position.X, lr[0], lr[1]);
        Assert.Equal(world.getSlopeHeightAt(cam.position.Z) + 1.75f, cam.position.Y, 3);
        Assert.True(cam.transform.position.Z < cam.position.Z);
        // nothing from the released rows is left behind in the scene
        var liveRenders = SceneManager.activeScene.rootObjects.Count(o => o.name.StartsWith("Terrain Render "));
        // A render object that outlived its row would make the scene's count the larger one.
        Assert.Equal(world.chunkStacks.Values.Count(s => s.renderObject != null), liveRenders);
        Assert.Contains(log, l => l == "ForestBiome -> ForestBiome");
    }
}
