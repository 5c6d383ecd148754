namespace PowderRun.UI;

/// <summary>Holds the sun and the balloon materials of a decoration; it has no behaviour of its own.</summary>
public sealed class BalloonManager : Component
{
    public SceneObject? sunLight;
    public Material[] balloonMaterials = Array.Empty<Material>();
}
