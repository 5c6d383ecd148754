using PowderRun.Player;

namespace PowderRun.UI;

/// <summary>
/// The steering arrow: it points where the ball is pushed (the left or the right arrow) and is as long
/// as the push, full length for a full push at the default sensitivity; no push, no arrow. A mirrored
/// scale is not used, as a flipped shape is not drawn facing the viewer.
/// </summary>
public sealed class ArrowVisual : Component
{
    /// <summary>The push drawn at the arrow's own length: full steering at the default sensitivity.</summary>
    public const float FULL_PUSH = 60f;

    Image? image;
    static readonly Sprite left = Sprite.iconOf(IconKind.ArrowLeft), right = Sprite.iconOf(IconKind.ArrowRight);

    public override void Awake() => image = sceneObject.GetComponent<Image>();

    public override void Update()
    {
        // the ball's own push (nothing before the steering starts or outside a run); else the input's
        float push = SnowBall.hasInstance ? SnowBall.instance.sidePush / FULL_PUSH
            : InputManager.hasInstance ? InputManager.getAxis() : 0f;
        if (image != null) image.sprite = push < 0f ? left : right;
        transform.localScale = new Vector3(MathF.Abs(push), 1f, 1f);
    }
}
