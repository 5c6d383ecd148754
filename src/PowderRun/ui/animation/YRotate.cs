namespace PowderRun.UI.Animation;

/// <summary>Turns its object back and forth by up to 20° about its own up axis.</summary>
public sealed class YRotate : Component
{
    public Quaternion init = Quaternion.Identity;
    public override void Start() => init = transform.localRotation;
    public override void Update() => transform.localRotation = init * EulerAngles.toQuaternion(new Vector3(0f, 20f * MathF.Sin(1.2f * Time.time), 0f));
}
