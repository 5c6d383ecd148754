namespace PowderRun.Assets.Models;

/// <summary>Helpers shared by the model builders: materials and the parts of an object tree.</summary>
public static class PropModel
{
    public const int PROP_LAYER = 9;

    public static Material lit(string name, ColorF color)
    {
        var m = new Material(Shader.Find("Lit")) { name = name };
        m.SetColor("_BaseColor", color);
        return m;
    }

    /// <summary>A scene object drawing <paramref name="mesh"/>, optionally under <paramref name="parent"/>.</summary>
    public static SceneObject part(string name, Mesh? mesh, Material? material, Transform? parent = null)
    {
        var o = new SceneObject(name) { layer = PROP_LAYER };
        if (parent != null) o.transform.SetParent(parent, false);
        if (mesh != null)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
        }
        return o;
    }

    /// <summary>A trigger the ball reads by tag ("Tree", "Rock", "Star").</summary>
    public static void triggerBox(SceneObject o, string tag, Vector3 size, Vector3 centre)
    {
        o.tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        c.center = centre;
    }

    public static void triggerSphere(SceneObject o, string tag, float radius, Vector3 centre)
    {
        o.tag = tag;
        var c = o.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = radius;
        c.center = centre;
    }
}
