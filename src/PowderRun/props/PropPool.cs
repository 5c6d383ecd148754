using PowderRun.World;

namespace PowderRun.Props;

/// <summary>Recycles the records of one prop kind; the free list is a stack (last in, first out).</summary>
public sealed class PropPool
{
    public readonly Prop prop;
    public readonly List<Prop> props = new();
    public readonly List<Prop> spawned = new();
    /// <summary>Free records kept from earlier worlds, used once <see cref="props"/> runs dry (see <see cref="startWorld"/>).</summary>
    readonly List<Prop> earlier = new();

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
        else if (earlier.Count > 0)
        {
            // stands in for a new record: it draws what a new one would
            record = earlier[^1];
            earlier.RemoveAt(earlier.Count - 1);
            record.drawsVariantsAgain = true;
        }
        else record = prop.clone(this);
        record.spawn(position, rotation, scale, chunkStack);
        record.drawsVariantsAgain = false;
        spawned.Add(record);
        chunkStack.chunkProps.Add(record);
        return record;
    }

    /// <summary>
    /// A new world starts: the free records are set aside, so the world's first spawns go as they
    /// would into an empty pool (a record made for the new world is reused first, as it would be).
    /// </summary>
    public void startWorld()
    {
        earlier.AddRange(props);
        props.Clear();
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
