using PowderRun.Tests.World;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

/// <summary>Engine tests on a main-scene world in which every run from row 0 is one kind (the developer option).</summary>
public abstract class BiomeTest : EngineTest
{
    readonly GameOptions savedOptions = Engine.options;
    protected readonly TestViewer viewer = new();

    protected WorldManager load(string kind)
    {
        Engine.options = new GameOptions { debugBiome = kind };
        return WorldTestScene.load("SampleScene", viewer);
    }

    protected void travelTo(WorldManager w, int row) => WorldTestScene.travelTo(w, viewer, row);

    protected static float noise(float a, float b) => WorldManager.noise.GetNoise(a, b);

    public override void Dispose()
    {
        Engine.options = savedOptions;
        base.Dispose();
    }
}
