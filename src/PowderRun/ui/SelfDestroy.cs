namespace PowderRun.UI;

/// <summary>Destroys its object <see cref="time"/> seconds after start, unless <see cref="PreventDestroy"/> was called.</summary>
public class SelfDestroy : Component
{
    public float time;
    public Animator? animator;

    public override void Start() => StartTask(run());

    IEnumerator run()
    {
        yield return new WaitSeconds(time);
        // kept objects wait for ever
        if (time == float.MaxValue) { yield return new WaitSeconds(time); yield break; }
        SceneObject.Destroy(sceneObject);
    }

    /// <summary>Keeps the object for good.</summary>
    public void PreventDestroy()
    {
        time = float.MaxValue;
        animator?.SetBool("Destroy", false);
    }
}
