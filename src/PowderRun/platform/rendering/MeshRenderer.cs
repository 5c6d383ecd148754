namespace PowderRun.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? material;
    public bool castShadows = true;
    public bool receiveShadows = true;
    /// <summary>The renderer made this mesh for itself (terrain rows): its GPU buffers are freed when the renderer goes.</summary>
    public bool ownsMesh;

    internal int drawSlot = -1;

    public override void OnEnable() => Renderer.register(this);
    public override void OnDisable() => Renderer.unregister(this);

    public override void OnDestroy()
    {
        Renderer.unregister(this);
        if (ownsMesh) mesh?.release();
    }

    /// <summary>World-space bounds of the mesh (its local bounds' corners placed by the transform).</summary>
    public Bounds bounds
    {
        get
        {
            if (mesh == null) return new Bounds(transform.position, Vector3.Zero);
            var m = transform.localToWorldMatrix;
            var b = mesh.bounds;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return Bounds.fromMinMax(min, max);
        }
    }
}
