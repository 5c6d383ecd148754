namespace PowderRun.UI.Animation;

/// <summary>An entrance effect object that removes itself one second after it started.</summary>
public sealed class InAnimation : Component
{
    public override void Start() => SceneObject.Destroy(sceneObject, 1f);
}
