using PowderRun.World;

namespace PowderRun.Props;

/// <summary>
/// A reusable piece of scenery: a record that keeps a small cache of scene objects made from
/// templates. Spawning re-activates the cached objects; cleaning deactivates them and returns the
/// record to its pool. Static props are merged into their row's single mesh when the row renders.
/// </summary>
public abstract class Prop
{
    public enum SpawnAnimationType { POP = 0, UP = 1, ALPHA = 2, TERRAIN = 3, NONE = 4 }

    public const string CACHE_ORDER_ERROR = "objects 배열의 개수가 맞지 않습니다.";

    // Kind prototypes: pool keys and the patterns pools clone.
    public static readonly Fence Fence = new(null);
    public static readonly WorldBorder WorldBorder = new(null);
    public static readonly SpruceTree SpruceTree = new(null);
    public static readonly Rock Rock = new(null);
    public static readonly FrozenValleyRock frozenValleyRock = new(null);
    public static readonly Ice ice = new(null);
    public static readonly Cactus Cactus = new(null);
    public static readonly TallTree TallTree = new(null);
    public static readonly WaterSurface WaterSurface = new(null);
    public static readonly DesertRock DesertRock = new(null);

    public readonly PropPool? pool;
    public readonly bool isStatic;
    readonly List<SceneObject> objects = new(4);
    public SpawnAnimationType spawnAnimationType = SpawnAnimationType.POP;
    public bool addNoise;
    public bool noAlphaFade;
    readonly List<Vector3> objectScale = new(4);
    // the variant each cached object was made from (−1: no variants), and objects of other variants kept for reuse
    readonly List<int> objectVariant = new(4);
    readonly List<(int index, int variant, SceneObject o)> spareVariants = new(0);

    /// <summary>
    /// Set on a record kept from an earlier world: its next spawn draws its variants as a new record
    /// would, so that a world does not depend on what the pools kept from before it.
    /// </summary>
    public bool drawsVariantsAgain;

    protected Prop(PropPool? pool, bool isStatic)
    {
        this.pool = pool;
        this.isStatic = isStatic;
    }

    /// <summary>The cached objects, in cache-index order.</summary>
    public IReadOnlyList<SceneObject> cachedObjects => objects;

    /// <summary>Places the kind's objects; each kind decides which arguments it honours.</summary>
    public abstract void spawn(Vector3 position, Quaternion rotation, Vector3 scale, ChunkStack chunkStack);

    /// <summary>A fresh record of the same kind bound to <paramref name="pool"/>.</summary>
    public abstract Prop clone(PropPool pool);

    /// <summary>Once per spawn, records the scales the spawn gave, so that cleaning can put them back.</summary>
    public virtual void update()
    {
        if (objectScale.Count != 0) return;
        for (int i = 0; i < objects.Count; i++) objectScale.Add(objects[i].transform.localScale);
    }

    public SceneObject getObjectInCache(ObjectTemplate template, int index)
        => getObjectInCache(index, template, null);

    public SceneObject getObjectInCache(ObjectTemplate[] variants, int index)
        => getObjectInCache(index, null, variants);

    public SceneObject getObjectInCache(int index) => getObjectInCache(index, null, null);

    SceneObject getObjectInCache(int index, ObjectTemplate? template, ObjectTemplate[]? variants)
    {
        if (index < objects.Count)
        {
            if (drawsVariantsAgain && variants != null) return redrawVariant(index, variants);
            var o = objects[index];
            o.SetActive(true);
            return o;
        }
        if (index > objects.Count) throw new InvalidOperationException(CACHE_ORDER_ERROR);
        SceneObject made;
        int variant = -1;
        if (template != null) made = template.Instantiate();
        else if (variants != null)
        {
            variant = RandomUtils.pickIndex(variants.Length);
            made = variants[variant].Instantiate();
        }
        else made = new SceneObject(GetType().Name);
        objects.Add(made);
        objectVariant.Add(variant);
        return made;
    }

    /// <summary>The draw a new record makes; the cached object is swapped for one of the drawn variant if it differs.</summary>
    SceneObject redrawVariant(int index, ObjectTemplate[] variants)
    {
        int variant = RandomUtils.pickIndex(variants.Length);
        if (objectVariant[index] != variant)
        {
            var current = objects[index];
            SceneObject? replacement = null;
            for (int i = 0; i < spareVariants.Count; i++)
            {
                if (spareVariants[i].index != index || spareVariants[i].variant != variant) continue;
                replacement = spareVariants[i].o;
                spareVariants.RemoveAt(i);
                break;
            }
            replacement ??= variants[variant].Instantiate();
            current.SetActive(false);
            spareVariants.Add((index, objectVariant[index], current));
            objects[index] = replacement;
            objectVariant[index] = variant;
        }
        var o = objects[index];
        o.SetActive(true);
        return o;
    }

    /// <summary>Merges every cached object's meshes (but their contact shadows) into the row and switches their own renderers off.</summary>
    public void putMeshBuffer(ChunkStack chunkStack)
    {
        bool terrain = spawnAnimationType == SpawnAnimationType.TERRAIN;
        // objects this spawn did not use stay inactive from an earlier spawn: they are not part of the row
        for (int i = 0; i < objects.Count; i++) merge(objects[i], chunkStack, terrain);
    }

    void merge(SceneObject obj, ChunkStack chunkStack, bool terrain)
    {
        // a contact shadow is see-through and lies on the ground, not where the prop's model puts it: it draws itself
        if (obj.GetComponent<GroundShadow>() != null) return;
        var r = obj.GetComponent<MeshRenderer>();
        if (r != null && r.mesh != null)
        {
            var color = r.material?.GetColor("_BaseColor") ?? ColorF.white;
            chunkStack.put(obj.transform, r.mesh, color, terrain, addNoise, noAlphaFade);
            r.enabled = false;
        }
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) merge(t.GetChild(i).sceneObject, chunkStack, terrain);
    }

    /// <summary>Back to the pool: scales restored, objects deactivated (and kept for the next spawn).</summary>
    public void clean()
    {
        for (int i = 0; i < objects.Count && i < objectScale.Count; i++) objects[i].transform.localScale = objectScale[i];
        for (int i = 0; i < objects.Count; i++) objects[i].SetActive(false);
        objectScale.Clear();
        pool?.destroy(this);
    }

    /// <summary>A whole-number yaw 0 … 359, as the kinds turn their models.</summary>
    protected static float randomYaw() => Rand.world.Range(0, 360);
}
