using PowderRun.World;

namespace PowderRun.Props;

/// <summary>The frozen pond's ice sheet; it rises in with the terrain, triangle by triangle.</summary>
public sealed class Ice : Prop
{
    public Ice(PropPool? pool) : base(pool, true) => spawnAnimationType = SpawnAnimationType.TERRAIN;

    public override Prop clone(PropPool pool) => new Ice(pool);

    public override void spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack)
    {
        var t = getObjectInCache(ResourceManager.required(ResourceManager.instance.GO_ice_plane, "GO_ice_plane"), 0).transform;
        t.position = position;
        t.rotation = rotation;
    }
}
