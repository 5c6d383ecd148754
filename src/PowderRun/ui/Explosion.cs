namespace PowderRun.UI;

/// <summary>Blows the rigid bodies among its direct children apart during its first tenth of a second (broken balls).</summary>
public sealed class Explosion : Component
{
    public float intensity = 10f;
    public float startTime;

    public override void Start() => startTime = Time.time;

    public override void Update()
    {
        if (Time.time - startTime > 0.1f) return;
        var center = transform.position;
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.GetComponent<Rigidbody>()?.AddExplosionForce(intensity, center, 100f);
    }
}
