using PowderRun.World;

namespace PowderRun.Props;

/// <summary>A boulder of the snow biomes. The models stand up along their +z, hence the −90 degrees about x.</summary>
public sealed class Rock : Prop
{
    public Rock(PropPool? pool) : base(pool, true) => noAlphaFade = true;

    public override Prop clone(PropPool pool) => new Rock(pool);

    public override void spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack)
    {
        var t = getObjectInCache(ResourceManager.required(ResourceManager.instance.GO_big_rocks, "GO_big_rocks"), 0).transform;
        t.position = position;
        t.rotation = EulerAngles.toQuaternion(-90f, randomYaw(), 0f);
        float s = Rand.world.Range(100f, 150f);
        t.localScale = new Vector3(s, s, s);
    }
}
