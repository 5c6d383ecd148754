namespace PowderRun.UI.Animation;

/// <summary>Sways its object ±1 unit sideways in a rounded square wave.</summary>
public sealed class DashAnimation : Component
{
    public Vector3 pos;
    public override void Start() => pos = transform.localPosition;
    public override void Update() => transform.localPosition = pos + new Vector3(Math.Clamp(20f * MathF.Sin(1.5f * Time.time), -1f, 1f), 0f, 0f);
}
