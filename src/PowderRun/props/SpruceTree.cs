using PowderRun.World;

namespace PowderRun.Props;

/// <summary>The forest's tree: a random yaw, the crown (child 0) slid up or down, the trunk (child 1) thickened.</summary>
public sealed class SpruceTree : Prop
{
    /// <summary>The trunk's scale as the template made it, taken on the first spawn so that reuse never drifts.</summary>
    public Vector3 trunkInitLocalScale;

    public SpruceTree(PropPool? pool) : base(pool, true) { }

    public override Prop clone(PropPool pool) => new SpruceTree(pool);

    public override void spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack)
    {
        var tree = getObjectInCache(ResourceManager.required(ResourceManager.instance.GO_spruce_tree, "GO_spruce_tree"), 0).transform;
        tree.position = position;
        tree.rotation = EulerAngles.toQuaternion(0f, randomYaw(), 0f);
        tree.GetChild(0).localPosition = new Vector3(0f, Rand.world.Range(-3f, 3f), 0f);
        var trunk = tree.GetChild(1);
        if (trunkInitLocalScale == Vector3.Zero) trunkInitLocalScale = trunk.localScale;
        float v = Rand.world.value;
        float k = 1f + v * v;
        trunk.localScale = new Vector3(k * trunkInitLocalScale.X, k * trunkInitLocalScale.Y, trunkInitLocalScale.Z);
    }
}
