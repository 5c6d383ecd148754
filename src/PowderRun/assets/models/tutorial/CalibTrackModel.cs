namespace PowderRun.Assets.Models.Tutorial;

/// <summary>
/// One 64-unit piece of the calibration ball's straight test track: a level, gently faceted snow
/// floor 48 units wide with a low snow bank on each side. The floor collides as "Snow" on the
/// terrain layer; the banks keep the ball on the track.
/// </summary>
public static class CalibTrackModel
{
    public const float LENGTH = 64f, HALF_WIDTH = 24f;

    public static ObjectTemplate piece(Material snow, Material bank)
    {
        var floor = floorMesh();
        var leftBank = bankMesh(-1f);
        var rightBank = bankMesh(1f);
        int terrain = LayerMask.NameToLayer("Terrain");
        return new ObjectTemplate("TrackPiece", () =>
        {
            var root = new SceneObject("TrackPiece");
            var ground = PropModel.part("Floor", floor, snow, root.transform);
            ground.tag = "Snow";
            ground.layer = terrain;
            var box = ground.AddComponent<BoxCollider>();
            box.size = new Vector3(2f * HALF_WIDTH, 2f, LENGTH);
            box.center = new Vector3(0f, -1f, 0f);
            for (int s = -1; s <= 1; s += 2)
            {
                var b = PropModel.part(s < 0 ? "LeftBank" : "RightBank", s < 0 ? leftBank : rightBank, bank, root.transform);
                b.transform.localPosition = new Vector3(s * HALF_WIDTH, 0f, 0f);
                var wall = b.AddComponent<BoxCollider>();
                wall.size = new Vector3(2f, 6f, LENGTH);
                wall.center = new Vector3(s, 3f, 0f);
            }
            return root;
        });
    }

    /// <summary>The floor's facets dip a few centimetres so that the light picks them out; its edges are flat so pieces meet cleanly.</summary>
    static Mesh floorMesh()
    {
        const int nx = 12, nz = 16;
        float dx = 2f * HALF_WIDTH / nx, dz = LENGTH / nz;
        Vector3 p(int i, int j)
        {
            float x = -HALF_WIDTH + i * dx, z = -LENGTH / 2f + j * dz;
            bool edge = i == 0 || i == nx || j == 0 || j == nz;
            float y = edge ? 0f : -0.12f * (0.5f + 0.5f * MathF.Sin(i * 1.7f + j * 2.3f) * MathF.Cos(i * 0.9f - j * 1.3f));
            return new Vector3(x, y, z);
        }
        var kit = new ModelKit();
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                var a = p(i, j); var b = p(i + 1, j); var c = p(i, j + 1); var d = p(i + 1, j + 1);
                var below = (a + d) / 2f - Vector3.UnitY;
                kit.faceAway(a, c, b, below).faceAway(b, c, d, below);
            }
        return kit.bake("calib track floor");
    }

    /// <summary>A bank rising outward from x = 0, toward +x for <paramref name="side"/> 1 and −x for −1.</summary>
    static Mesh bankMesh(float side)
    {
        var kit = new ModelKit();
        float h = LENGTH / 2f;
        var inside = new Vector3(1.5f * side, 0.5f, 0f);
        Vector3 v(float x, float y, float z) => new(x * side, y, z);
        kit.faceAway(v(0, 0, -h), v(0, 0, h), v(1.2f, 1.6f, h), inside);
        kit.faceAway(v(0, 0, -h), v(1.2f, 1.6f, h), v(1.2f, 1.6f, -h), inside);
        kit.faceAway(v(1.2f, 1.6f, -h), v(1.2f, 1.6f, h), v(3f, 2.2f, h), inside);
        kit.faceAway(v(1.2f, 1.6f, -h), v(3f, 2.2f, h), v(3f, 2.2f, -h), inside);
        return kit.bake("calib track bank");
    }
}
