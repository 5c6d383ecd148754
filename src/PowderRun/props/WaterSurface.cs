/*
 * Places one cached water object exactly as the caller asks, position, rotation and scale alike,
 * for merging into its row's mesh.
 */
using PowderRun.World;

namespace PowderRun.Props;

/// <summary>The lake's water: merged with the terrain animation and rippled by the world noise.</summary>
public sealed class WaterSurface : Prop
{
    public WaterSurface(PropPool? pool) : base(pool, true)
    {
        spawnAnimationType = SpawnAnimationType.TERRAIN;
        // putMeshBuffer hands this to ChunkStack.put with the terrain flag, so set both before
        // merging.
        addNoise = true;
    }

    public override Prop clone(PropPool pool) => new WaterSurface(pool);

    public override void spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack)
    {
        var t = getObjectInCache(ResourceManager.required(ResourceManager.instance.GO_water_surface, "GO_water_surface"), 0).transform;
        t.position = position;
        t.rotation = rotation;
        t.localScale = scale;
    }
}
