namespace PowderRun.Tutorial;

/// <summary>A steering button of the staged tutorial: shown only while its ball rolls, pressed while a pointer holds it.</summary>
public sealed class TouchButton2 : Component, IPointerDownHandler, IPointerUpHandler
{
    public Image? image;
    public SnowballTutorial? snowball;
    public string buttonName = "Unknown";
    public bool pressed;

    public override void Start()
    {
        image = GetComponent<Image>();
        if (image != null) image.enabled = false;
    }

    public override void Update()
    {
        if (image == null) return;
        var ball = snowball ?? (SnowballTutorial.hasInstance ? SnowballTutorial.instance : null);
        bool show = ball != null && !ball.stopped;
        if (image.enabled != show) image.enabled = show;
        // a button hidden under the finger never hears the release
        if (!show) pressed = false;
    }

    public void OnPointerDown(PointerEventData e) => pressed = true;
    public void OnPointerUp(PointerEventData e) => pressed = false;
    public bool isPressed() => pressed;
}
