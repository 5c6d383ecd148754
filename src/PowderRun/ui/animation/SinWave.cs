/*
 * Recomputes the anchored position each frame from the one captured in Start plus a sine of the
 * clock, so the motion cannot drift; without a RectTransform it does nothing.
 */
namespace PowderRun.UI.Animation;

/// <summary>Bobs a UI element 5 units up and down.</summary>
public sealed class SinWave : Component
{
    public RectTransform? rectTransform;
    public Vector2 initPos;

    public override void Start()
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform != null) initPos = rectTransform.anchoredPosition;
    }

    public override void Update()
    {
        if (rectTransform != null) rectTransform.anchoredPosition = initPos + new Vector2(0f, 5f * MathF.Sin(4f * Time.time));
    }
}
