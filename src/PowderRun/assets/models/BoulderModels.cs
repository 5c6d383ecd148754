using PowderRun.World;

namespace PowderRun.Assets.Models;

/// <summary>
/// Rock variants. They are modelled small and with +z up: the rock kinds turn them −90 degrees about
/// x and scale them by 100 … 200, so a model of 0.02 units becomes a boulder of 2 … 4.
/// </summary>
public static class BoulderModels
{
    /// <summary>
    /// One variant per colour, each with its own shape; <paramref name="radii"/> is (across, up, along) before scaling.
    /// <paramref name="groundShadow"/>: a contact shadow under each (not for rocks set deep into walls).
    /// </summary>
    public static ObjectTemplate[] templates(string field, Material[] materials, Vector3 radii, float roughness, int seed, bool groundShadow = true)
    {
        var result = new ObjectTemplate[materials.Length];
        for (int v = 0; v < materials.Length; v++)
        {
            var rng = new Random(seed + 17 * v);
            var r = radii * new Vector3(0.85f + 0.3f * rng.NextSingle(), 0.8f + 0.4f * rng.NextSingle(), 0.85f + 0.3f * rng.NextSingle());
            var kit = new ModelKit();
            // a main lump and a smaller one leaning on it read as a boulder, not a blob
            kit.boulder(Vector3.Zero, r, Vector3.UnitZ, rng, roughness);
            kit.boulder(new Vector3(r.X * 0.7f, r.Z * 0.2f, -r.Y * 0.15f), r * 0.55f, Vector3.UnitZ, rng, roughness);
            var mesh = kit.bake(field + " " + v);
            var material = materials[v];
            float triggerRadius = MathF.Max(r.X, r.Z) * 1.05f;
            result[v] = new ObjectTemplate(field + "[" + v + "]", () =>
            {
                var o = PropModel.part("Rock", mesh, material);
                PropModel.triggerSphere(o, "Rock", triggerRadius, new Vector3(0f, 0f, r.Y * 0.3f));
                if (groundShadow) GroundShadow.attach(o.transform, triggerRadius * 1.35f);
                return o;
            });
        }
        return result;
    }
}
