using PowderRun.World;

namespace PowderRun.Props;

/// <summary>Recycles the records of one prop kind; the free list is a stack (last in, first out).</summary>
public sealed class PropPool
{
    public readonly Prop prop;
    public readonly List<Prop> props = new();
    public readonly List<Prop> spawned = new();

    public PropPool(Prop prop) => this.prop = prop;

    public Prop spawn(Vector3 position, ChunkStack chunkStack) => spawn(position, Quaternion.Identity, Vector3.One, chunkStack);

    public Prop spawn(Vector3 position, Quaternion rotation, ChunkStack chunkStack) => spawn(position, rotation, Vector3.One, chunkStack);

    public Prop spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack)
    {
        Prop record;
        if (props.Count > 0)
        {
            record = props[^1];
            props.RemoveAt(props.Count - 1);
        }
        else record = prop.clone(this);
        record.spawn(position, rotation, scale, chunkStack);
        spawned.Add(record);
        chunkStack.chunkProps.Add(record);
        return record;
    }

    public void update()
    {
        for (int i = 0; i < spawned.Count; i++) spawned[i].update();
    }

    public void destroy(Prop prop)
    {
        // Rows release their props in spawn order, so the record is usually near the front.
        spawned.Remove(prop);
        props.Add(prop);
    }
}
