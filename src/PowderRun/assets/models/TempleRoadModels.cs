/*
 * Builds four templates, two of road and two of stairs, each pair sharing its dimensions and
 * differing only in decoration. Meshes are baked when the templates are made, and every factory
 * run then assembles a new tree: the drawn piece first, then its solid boxes, then the collapse
 * trigger. Drawn shapes and colliders are written separately but rest on the same constants and
 * repeated kerb heights, so a change to one side has to be carried to the other.
 */
using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Assets.Models;

/// <summary>
/// The temple road's pieces: level road slabs and flights of stairs, each 12 units long along z and
/// centred on its origin, the walkable top starting at the origin's height. Every piece is solid
/// ground tagged "Snow" with a trigger above it whose <see cref="TempleRoadCollapse"/> makes the
/// piece roll and sink once the ball rolls onto it.
/// </summary>
public static class TempleRoadModels
{
    public const float LENGTH = 12f, HALF_WIDTH = 7f, SLAB_DEPTH = 2.5f;
    /// <summary>Six steps of 2 units, 1.5 down each: the stairs fall 9 units over the piece, 0.75 per unit.</summary>
    public const int STEPS = 6;
    /// <summary>
    /// 12 / 6 gives 2 units per step; LENGTH is a float, so the division keeps its fraction if
    /// STEPS changes.
    /// </summary>
    public const float STEP_DEPTH = LENGTH / STEPS, STEP_RISE = 1.5f;

    /// <summary>
    /// Both meshes are baked here and captured by the factories, so pieces made from one template
    /// share them. Index 1 is the piece with pillars.
    /// </summary>
    public static ObjectTemplate[] roads(Material stone, Material trim, Material snow)
    {
        var plain = roadMeshes(pillars: false);
        var gate = roadMeshes(pillars: true);
        return new[]
        {
            new ObjectTemplate("GO_templeRoad_roads[0]", () => roadPiece("TempleRoad", plain, stone, trim, snow)),
            new ObjectTemplate("GO_templeRoad_roads[1]", () => roadPiece("TempleRoadGate", gate, stone, trim, snow)),
        };
    }

    /// <summary>
    /// Index 1 is the flight with lanterns; the colliders are the same for both.
    /// </summary>
    public static ObjectTemplate[] stairs(Material stone, Material trim, Material snow)
    {
        var plain = stairMeshes(lanterns: false);
        var lit = stairMeshes(lanterns: true);
        return new[]
        {
            new ObjectTemplate("GO_templeRoad_stairs[0]", () => stairPiece("TempleStairs", plain, stone, trim, snow)),
            new ObjectTemplate("GO_templeRoad_stairs[1]", () => stairPiece("TempleStairsLanterns", lit, stone, trim, snow)),
        };
    }

    readonly record struct PieceMeshes(Mesh body, Mesh trim, Mesh snow);

    static PieceMeshes roadMeshes(bool pillars)
    {
        var body = new ModelKit();
        // paving slabs with thin gaps, so the road reads as laid stone rather than one block
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // A slab's cell is 14 / 3, about 4.67 wide, and 4 long. Insetting each side by
                // 0.08 leaves gaps of 0.16 between neighbours.
                float x0 = -HALF_WIDTH + i * (2f * HALF_WIDTH / 3f), z0 = -LENGTH / 2f + j * (LENGTH / 3f);
                body.box(new Vector3(x0 + 0.08f, -0.6f, z0 + 0.08f), new Vector3(x0 + 2f * HALF_WIDTH / 3f - 0.08f, 0f, z0 + LENGTH / 3f - 0.08f));
            }
        // The bed starts where the paving ends, at -0.6, and closes the bottom of the gaps.
        body.box(new Vector3(-HALF_WIDTH, -SLAB_DEPTH, -LENGTH / 2f), new Vector3(HALF_WIDTH, -0.6f, LENGTH / 2f));
        var trim = new ModelKit();
        // low kerbs along both edges
        trim.box(new Vector3(-HALF_WIDTH - 0.6f, -SLAB_DEPTH, -LENGTH / 2f), new Vector3(-HALF_WIDTH, 0.5f, LENGTH / 2f));
        trim.box(new Vector3(HALF_WIDTH, -SLAB_DEPTH, -LENGTH / 2f), new Vector3(HALF_WIDTH + 0.6f, 0.5f, LENGTH / 2f));
        var snow = new ModelKit();
        // The snow overhangs the kerb by 0.02 on both sides, from -7.62 to -6.98, so its side
        // faces do not coincide with the kerb's.
        snow.box(new Vector3(-HALF_WIDTH - 0.62f, 0.5f, -LENGTH / 2f), new Vector3(-HALF_WIDTH + 0.02f, 0.62f, LENGTH / 2f));
        snow.box(new Vector3(HALF_WIDTH - 0.02f, 0.5f, -LENGTH / 2f), new Vector3(HALF_WIDTH + 0.62f, 0.62f, LENGTH / 2f));
        if (pillars)
            foreach (float side in new[] { -1f, 1f })
            {
                // 7.3 is the middle of the 0.6 wide kerb, and the pillar starts at the kerb's top,
                // 0.5.
                float x = side * (HALF_WIDTH + 0.3f);
                trim.frustum(new Vector3(x, 0.5f, 0f), new Vector3(x, 6.5f, 0f), 0.75f, 0.62f, 8);
                trim.box(new Vector3(x - 1f, 6.5f, -1f), new Vector3(x + 1f, 7.1f, 1f));
                snow.box(new Vector3(x - 1.02f, 7.1f, -1.02f), new Vector3(x + 1.02f, 7.3f, 1.02f));
            }
        return new PieceMeshes(body.bake("temple road"), trim.bake("temple road trim"), snow.bake("temple road snow"));
    }

    static PieceMeshes stairMeshes(bool lanterns)
    {
        var body = new ModelKit();
        var trim = new ModelKit();
        var snow = new ModelKit();
        for (int k = 0; k < STEPS; k++)
        {
            // The first tread lies at 0 and the last, k = 5, at -7.5 from z = 4 to 6. The
            // remaining 1.5 of the 9 unit fall is the drop at the piece's far edge.
            float top = -STEP_RISE * k, z0 = -LENGTH / 2f + k * STEP_DEPTH;
            // Each block is 2.5 deep against a rise of 1.5, so neighbours share 1 unit of height
            // and no opening shows between steps.
            body.box(new Vector3(-HALF_WIDTH, top - SLAB_DEPTH, z0), new Vector3(HALF_WIDTH, top, z0 + STEP_DEPTH));
            // stepped side walls
            foreach (float side in new[] { -1f, 1f })
            {
                // Gives -7.7 to -7 on the left and 7 to 7.7 on the right, keeping x0 the smaller
                // value on both sides.
                float x0 = side < 0 ? -HALF_WIDTH - 0.7f : HALF_WIDTH, x1 = x0 + 0.7f;
                trim.box(new Vector3(x0, top - SLAB_DEPTH, z0), new Vector3(x1, top + 0.9f, z0 + STEP_DEPTH));
                snow.box(new Vector3(x0 - 0.02f, top + 0.9f, z0), new Vector3(x1 + 0.02f, top + 1.0f, z0 + STEP_DEPTH));
            }
        }
        if (lanterns)
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (HALF_WIDTH + 0.35f);
                // The post stands on the first step's side wall, whose top is at 0.9 and which
                // runs from z = -6 to -4.
                trim.box(new Vector3(x - 0.25f, 0.9f, -5.5f), new Vector3(x + 0.25f, 3.4f, -5f));
                trim.frustum(new Vector3(x, 3.4f, -5.25f), new Vector3(x, 4.4f, -5.25f), 0.55f, 0.0f, 4, MathF.PI / 4f);
            }
        return new PieceMeshes(body.bake("temple stairs"), trim.bake("temple stairs trim"), snow.bake("temple stairs snow"));
    }

    static SceneObject roadPiece(string name, PieceMeshes m, Material stone, Material trim, Material snow)
    {
        var root = decorated(name, m, stone, trim, snow);
        var box = root.AddComponent<BoxCollider>();
        // One box covers paving and bed alike, so the gaps between slabs are drawn but not felt.
        box.size = new Vector3(2f * HALF_WIDTH, SLAB_DEPTH, LENGTH);
        box.center = new Vector3(0f, -SLAB_DEPTH / 2f, 0f);
        kerbColliders(root, 0.5f, 0f, LENGTH);
        // Starts 0.5 below the surface, so a ball resting on the road is already inside the
        // trigger.
        collapseTrigger(root, -0.5f, 4f);
        return root;
    }

    static SceneObject stairPiece(string name, PieceMeshes m, Material stone, Material trim, Material snow)
    {
        var root = decorated(name, m, stone, trim, snow);
        for (int k = 0; k < STEPS; k++)
        {
            // The middle of step k along z: -5 for the first, 5 for the last.
            float top = -STEP_RISE * k, z = -LENGTH / 2f + (k + 0.5f) * STEP_DEPTH;
            var step = new SceneObject("Step " + k) { tag = "Snow", layer = MeshColliderBuffer.TERRAIN_LAYER };
            // The step stays at the root's origin and its box centre carries the offset. That is
            // why the kerbs parented to it can be given the piece's own top and z.
            step.transform.SetParent(root.transform, false);
            var box = step.AddComponent<BoxCollider>();
            box.size = new Vector3(2f * HALF_WIDTH, SLAB_DEPTH, STEP_DEPTH);
            box.center = new Vector3(0f, top - SLAB_DEPTH / 2f, z);
            kerbColliders(step, top + 0.9f, z, STEP_DEPTH);
        }
        // The bottom is 0.5 below the lowest tread, -7.5 - 0.5 = -8. With the top at 4 the box is
        // 12 high around y = -2, so one trigger reaches every step.
        collapseTrigger(root, -STEP_RISE * (STEPS - 1) - 0.5f, 4f);
        return root;
    }

    /// <summary>The drawn piece: stone body on the root, trim and snow as children.</summary>
    static SceneObject decorated(string name, PieceMeshes m, Material stone, Material trim, Material snow)
    {
        var root = PropModel.part(name, m.body, stone);
        root.tag = "Snow";
        // Replaces the prop layer on the root only; trim and snow keep it and have no colliders.
        root.layer = MeshColliderBuffer.TERRAIN_LAYER;
        PropModel.part("Trim", m.trim, trim, root.transform);
        PropModel.part("Snow", m.snow, snow, root.transform);
        return root;
    }

    /// <summary>The kerbs or side walls keep a rolling ball on the piece.</summary>
    static void kerbColliders(SceneObject o, float kerbTop, float z, float length)
    {
        const float height = 3f;
        foreach (float side in new[] { -1f, 1f })
        {
            var kerb = new SceneObject("Kerb") { layer = MeshColliderBuffer.TERRAIN_LAYER };
            kerb.transform.SetParent(o.transform, false);
            var box = kerb.AddComponent<BoxCollider>();
            box.size = new Vector3(0.7f, height, length);
            // Spans 7 to 7.7 from the centre line, its inner face flush with the walkable edge.
            // Hanging the box from kerbTop lets one height serve both uses: a road kerb reaches
            // from 0.5 down to -2.5.
            box.center = new Vector3(side * (HALF_WIDTH + 0.35f), kerbTop - height / 2f, z);
        }
    }

    /// <summary>A trigger over the whole walkable top; what enters it starts the collapse of its parent.</summary>
    static void collapseTrigger(SceneObject root, float bottom, float top)
    {
        var t = new SceneObject("CollapseTrigger");
        t.transform.SetParent(root.transform, false);
        var box = t.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // As wide as the surface between the kerbs and as long as the whole piece.
        box.size = new Vector3(2f * HALF_WIDTH, top - bottom, LENGTH);
        box.center = new Vector3(0f, (top + bottom) / 2f, 0f);
        t.AddComponent<TempleRoadCollapse>();
    }
}
