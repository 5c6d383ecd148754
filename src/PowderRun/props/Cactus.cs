using PowderRun.World;

namespace PowderRun.Props;

/// <summary>The desert's tree: one of the cactus variants, turned to a random yaw.</summary>
public sealed class Cactus : Prop
{
    public Cactus(PropPool? pool) : base(pool, true) { }

    public override Prop clone(PropPool pool) => new Cactus(pool);

    public override void spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack)
    {
        var t = getObjectInCache(ResourceManager.required(ResourceManager.instance.GO_cactus, "GO_cactus"), 0).transform;
        t.position = position;
        t.rotation = EulerAngles.toQuaternion(0f, randomYaw(), 0f);
    }
}
