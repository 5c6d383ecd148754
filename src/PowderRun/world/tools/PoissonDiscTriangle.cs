/*
 * Animates a TriangleTemplateBuilder run as scene objects. Start launches build as a task, which
 * pulls one step at a time from the builder, looks its point indices up in arr, adds the matching
 * marker, edge or triangle under a common root, and yields until the next frame. When the steps
 * run out, it bakes the builder's triangles into one mesh, places nine copies of it and sets done.
 */
using PowderRun.Assets.Models;

namespace PowderRun.World.Tools;

/// <summary>
/// Shows the terrain template's construction step by step in a scene: each accepted point, each
/// taken edge and each listed triangle appears one frame after the other, then the finished
/// triangulation is laid out over the square and its eight neighbours (72 units per square unit).
/// It writes nothing; <see cref="TriangleTemplateBuilder.writeFile"/> makes the file.
/// </summary>
public sealed class PoissonDiscTriangle : Component
{
    const float UNIT = 72f;

    /// <summary>Scene configuration: material of the preview meshes.</summary>
    public Material? mat;
    public List<Vector2> arr = new();
    public readonly List<SceneObject> gos = new();
    public int chunkCoverSize = 3;
    /// <summary>
    /// Measured in unit squares: 5 / 72, which UNIT scales to 5 world units.
    /// </summary>
    public float dist = 5f / (3 * 24);
    public int failThres = 10000;
    public bool done { get; private set; }

    static readonly int[] previewDx = { 0, 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] previewDy = { 0, 0, 0, 1, -1, -1, 1, -1, 1 };
    /// <summary>
    /// Static and filled on first use, so later previews reuse the same two meshes.
    /// </summary>
    static Mesh? marker, edge;

    public override void Start() => StartTask(build());

    IEnumerator build()
    {
        var builder = new TriangleTemplateBuilder { chunkCoverSize = chunkCoverSize, dist = dist, failThres = failThres };
        // Taken before the first step runs, because step indices and triangleMesh both read points
        // through arr.
        arr = builder.arr;
        marker ??= new ModelKit().boulder(Vector3.Zero, Vector3.One, Vector3.UnitY, new Random(1), 0f, -1f).bake("marker");
        edge ??= new ModelKit().box(new Vector3(-0.05f, 0f, 0f), new Vector3(0.05f, 0.1f, 1f)).bake("edge");
        var root = new SceneObject("Construction");
        foreach (var step in builder.run())
        {
            switch (step.kind)
            {
                case TriangleTemplateBuilder.StepKind.PointAccepted:
                    for (int k = 0; k < 9; k++)
                    {
                        // Offset 0 is the point itself, the rest its periodic copies: (0.5, 0.25)
                        // with k = 1 becomes (1.5, 0.25), drawn at x = 108, z = 18.
                        var p = arr[step.a] + new Vector2(previewDx[k], previewDy[k]);
                        var m = PropModel.part("Point", marker, mat, root.transform);
                        m.transform.localPosition = new Vector3(UNIT * p.X, 0f, UNIT * p.Y);
                        m.transform.localScale = new Vector3(0.5f);
                    }
                    break;
                case TriangleTemplateBuilder.StepKind.EdgeTaken:
                    {
                        var a = world(arr[step.a]); var b = world(arr[step.b]);
                        var e = PropModel.part("Edge", edge, mat, root.transform);
                        e.transform.localPosition = a;
                        // The edge mesh is one unit long along z, so turning z towards b and
                        // scaling it by the distance makes it reach exactly from a to b.
                        e.transform.localRotation = Transform.lookRotation(b - a, Vector3.UnitY);
                        e.transform.localScale = new Vector3(1f, 1f, Vector3.Distance(a, b));
                        break;
                    }
                case TriangleTemplateBuilder.StepKind.TriangleListed:
                    PropModel.part("Triangle", triangleMesh(step.a, step.b, step.c), mat, root.transform);
                    break;
            }
            yield return WaitEndOfFrame.instance;
        }

        var kit = new ModelKit();
        foreach (var (a, b, c) in builder.triangles) kit.triangle(world(arr[a]), world(arr[b]), world(arr[c]));
        var tris = kit.bake("Tris Mesh");
        for (int k = 0; k < 9; k++)
        {
            var o = PropModel.part("Tris Mesh", tris, mat);
            // Set 0.2 below the construction pieces, which stay in the scene at height 0. These
            // copies have no parent passed to them, and gos lists them alone, not the pieces under
            // root.
            o.transform.position = new Vector3(UNIT * previewDx[k], -0.2f, UNIT * previewDy[k]);
            gos.Add(o);
        }
        // Set only after the last copy is placed, so gos is complete once this reads true.
        done = true;
    }

    Mesh triangleMesh(int a, int b, int c) => new ModelKit().triangle(world(arr[a]), world(arr[b]), world(arr[c])).bake("triangle");

    static Vector3 world(Vector2 p) => new(UNIT * p.X, 0f, UNIT * p.Y);
}
