/*
 * Puts one pine at the given position, re-activating the record's cached object when it has one.
 */
using PowderRun.World;

namespace PowderRun.Props;

/// <summary>The lake basin's tall pine, turned to a random yaw.</summary>
public sealed class TallTree : Prop
{
    public TallTree(PropPool? pool) : base(pool, true) { }

    public override Prop clone(PropPool pool) => new TallTree(pool);

    public override void spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack)
    {
        var t = getObjectInCache(ResourceManager.required(ResourceManager.instance.GO_tall_tree, "GO_tall_tree"), 0).transform;
        t.position = position;
        // Takes one draw from the world stream; the caller's rotation and scale are ignored.
        t.rotation = EulerAngles.toQuaternion(0f, randomYaw(), 0f);
    }
}
