/*
 * Builds the toast on a canvas of its own and connects it to the achievement manager given by the
 * caller. The AchievementToast component sits on the canvas rather than on the pill, so switching
 * the pill off leaves the component running.
 */
using PowderRun.Progression;
using PowderRun.UI;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The achievement toast: a white pill with a trophy below the run display at the top centre, above every screen.</summary>
public static class ToastPanel
{
    public static AchievementToast build(AchievementManager achievements)
    {
        var canvas = UiFactory.canvas("ToastCanvas", 90);
        var pill = Card.create(canvas, "Toast", new Vector2(0.5f, 1f), new Vector2(300, 48), new Vector2(0, -100), Sprite.pill);
        pill.raycastTarget = false;
        // The group covers the pill with its badge and text, so one alpha value fades them
        // together.
        var group = pill.sceneObject.AddComponent<CanvasGroup>();
        Card.badge(pill, IconKind.Trophy, MenuStyle.gold, new Vector2(0, 0.5f), new Vector2(38, 38), new Vector2(6, 0));
        var text = Label.plain(pill, "", 17, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.stretch(50, 0, 16, 0);
        var toast = canvas.sceneObject.AddComponent<AchievementToast>();
        toast.achievements = achievements;
        toast.panel = pill.sceneObject;
        toast.panelRect = pill.rectTransform;
        toast.group = group;
        toast.text = text;
        return toast;
    }
}
