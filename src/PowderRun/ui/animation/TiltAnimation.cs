namespace PowderRun.UI.Animation;

/// <summary>Rocks its object ±20° about z (the tilt-control hint).</summary>
public sealed class TiltAnimation : Component
{
    public override void Update() => transform.localRotation = EulerAngles.toQuaternion(new Vector3(0f, 0f, 20f * MathF.Sin(2f * Time.time)));
}
