namespace PowderRun.UI.Widgets;

/// <summary>A thin read-only gauge of the run's display: a dark track and a fill, no handle.</summary>
public static class HudBar
{
    public static Slider create(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, ColorF fillColor, out Image fill)
    {
        var s = UiFactory.slider(name, parent, MenuStyle.hudTrack, ColorF.white, ColorF.clear, 10f);
        s.interactable = false;
        s.GetComponent<Image>()!.raycastTarget = false;
        s.handleRect!.sceneObject.SetActive(false);
        s.handleRect = null;
        s.targetGraphic = null;
        fill = s.fillRect!.GetComponent<Image>()!;
        fill.color = fillColor;
        // the track fills the bar's height
        var track = s.fillRect.parentRect!.parentRect!;
        track.anchorMin = Vector2.Zero; track.anchorMax = Vector2.One; track.sizeDelta = Vector2.Zero;
        s.GetComponent<RectTransform>()!.place(anchor, size, offset);
        return s;
    }
}
