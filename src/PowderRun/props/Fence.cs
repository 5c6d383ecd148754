using PowderRun.World;

namespace PowderRun.Props;

/// <summary>
/// A wooden fence along one side of the path, built from the points a biome feeds it: a post at every
/// point and rails between them, double and single rail sections alternating.
/// </summary>
public sealed class Fence : Prop
{
    public readonly float[] rowHeight = { -0.6f, 0.6f };
    public Vector3 prevPos;
    public bool first;
    public bool doubleRow;
    public int index;

    public Fence(PropPool? pool) : base(pool, true) => noAlphaFade = true;

    public override Prop clone(PropPool pool) => new Fence(pool);

    public override void spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack)
    {
        index = 0;
        first = true;
        doubleRow = true;
    }

    public void addFence(Vector3 p)
    {
        if (!first)
        {
            var q = prevPos;
            var d = p - q;
            var m = (p + q) / 2f;
            float length = d.Length();
            // Points always advance along z, so the angles are taken against the z step.
            var rot = EulerAngles.toQuaternion(-MathF.Atan(d.Y / d.Z) * 57.29578f, MathF.Atan(d.X / d.Z) * 57.29578f, 0f);
            var rail = ResourceManager.required(ResourceManager.instance.GO_fence_row, "GO_fence_row");
            int rails = doubleRow ? 2 : 1;
            for (int k = 0; k < rails; k++)
            {
                var t = getObjectInCache(rail, index++).transform;
                t.position = doubleRow ? m + new Vector3(0f, rowHeight[k], 0f) : m;
                t.rotation = rot;
                t.localScale = new Vector3(1f, 1f, length);
            }
            doubleRow = !doubleRow;
        }
        addColumn(p);
        prevPos = p;
        first = false;
    }

    public void addColumn(Vector3 p)
    {
        var t = getObjectInCache(ResourceManager.required(ResourceManager.instance.GO_fence_column, "GO_fence_column"), index++).transform;
        t.position = p;
    }
}
