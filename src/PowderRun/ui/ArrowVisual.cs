using PowderRun.Player;

namespace PowderRun.UI;

/// <summary>The steering arrow: stretched sideways by the steering value, so it points where the ball is pushed.</summary>
public sealed class ArrowVisual : Component
{
    public override void Update()
    {
        float axis = InputManager.hasInstance ? InputManager.getAxis() : 0f;
        transform.localScale = new Vector3(axis, 1f, 1f);
    }
}
