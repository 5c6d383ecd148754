using PowderRun.World;

namespace PowderRun.Props;

/// <summary>
/// The invisible wall outside a fence line: 100-unit wide pieces between successive border points,
/// each a separate solid object that keeps the ball in the valley and out of the fence beside it.
/// </summary>
public sealed class WorldBorder : Prop
{
    /// <summary>
    /// How far the wall's inner face stands inside the border line: the fence posts (0.24 wide at the
    /// cap) and rails stand on that line, so a ball against the wall touches them without passing into them.
    /// </summary>
    public const float FENCE_CLEARANCE = 0.3f;

    public Vector3 prevPos;
    public bool first;
    public int index;

    public WorldBorder(PropPool? pool) : base(pool, false) => spawnAnimationType = SpawnAnimationType.NONE;

    public override Prop clone(PropPool pool) => new WorldBorder(pool);

    public override void spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack)
    {
        index = 0;
        first = true;
    }

    public void addBorder(Vector3 p, bool isLeft)
    {
        if (!first)
        {
            var q = prevPos;
            var t = getObjectInCache(ResourceManager.required(ResourceManager.instance.GO_world_border, "GO_world_border"), index++).transform;
            t.position = (p + q) / 2f;
            t.rotation = EulerAngles.toQuaternion(0f, MathF.Atan2(p.X - q.X, p.Z - q.Z) * 57.29578f, 0f);
            t.localScale = new Vector3(100f, 100f, (p - q).Length());
            // Shifted half its width outward, so the wall lies outside the border line but for the fence's thickness.
            float shift = 50f - FENCE_CLEARANCE;
            t.Translate(new Vector3(isLeft ? -shift : shift, 0f, 0f));
        }
        prevPos = p;
        first = false;
    }
}
