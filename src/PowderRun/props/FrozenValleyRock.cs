using PowderRun.World;

namespace PowderRun.Props;

/// <summary>A big boulder lining the frozen valley. The models stand up along their +z, hence the −90 degrees about x.</summary>
public sealed class FrozenValleyRock : Prop
{
    public FrozenValleyRock(PropPool? pool) : base(pool, true) => noAlphaFade = true;

    public override Prop clone(PropPool pool) => new FrozenValleyRock(pool);

    public override void spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack)
    {
        var t = getObjectInCache(ResourceManager.required(ResourceManager.instance.GO_frozenValley_rocks, "GO_frozenValley_rocks"), 0).transform;
        t.position = position;
        t.rotation = EulerAngles.toQuaternion(-90f, randomYaw(), 0f);
        float s = Rand.world.Range(150f, 200f);
        t.localScale = new Vector3(s, s, s);
    }
}
