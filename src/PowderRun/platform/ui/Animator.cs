namespace PowderRun.Platform.Ui;

/// <summary>
/// Plays a procedural clip: while enabled, <see cref="clip"/> is called every frame with the seconds
/// since the animator was enabled (scaled by <see cref="speed"/>). Named bool and float parameters let
/// game code steer the clip, as an animation state machine's parameters would.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The clip: receives the animator and the time in seconds since it was enabled.</summary>
    public Action<Animator, float>? clip;
    public float speed = 1f;
    public float time { get; private set; }

    readonly Dictionary<string, bool> bools = new();
    readonly Dictionary<string, float> floats = new();

    public void SetBool(string name, bool v) => bools[name] = v;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public override void OnEnable()
    {
        time = 0f;
        clip?.Invoke(this, 0f);
    }

    public override void Update()
    {
        time += Time.deltaTime * speed;
        clip?.Invoke(this, time);
    }
}
