using PowderRun.Player;

namespace PowderRun.UI;

/// <summary>
/// The steering arrow: it points where the ball is pushed (the left or the right arrow) and is as long
/// as the push (the steering value's size; nothing held, no arrow). A mirrored scale is not used, as
/// the drawing of a flipped shape is not guaranteed to face the viewer.
/// </summary>
public sealed class ArrowVisual : Component
{
    Image? image;
    static readonly Sprite left = Sprite.iconOf(IconKind.ArrowLeft), right = Sprite.iconOf(IconKind.ArrowRight);

    public override void Awake() => image = sceneObject.GetComponent<Image>();

    public override void Update()
    {
        float axis = InputManager.hasInstance ? InputManager.getAxis() : 0f;
        if (image != null) image.sprite = axis < 0f ? left : right;
        transform.localScale = new Vector3(MathF.Abs(axis), 1f, 1f);
    }
}
