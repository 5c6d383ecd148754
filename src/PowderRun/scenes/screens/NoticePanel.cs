/*
 * Builds the notice line as one pill on a canvas of its own, then hands the pill, its canvas group
 * and its label to the NoticeLine it returns.
 */
using PowderRun.UI;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The notice line: a white pill with an info badge at the top centre, above every screen but the video.</summary>
public static class NoticePanel
{
    public static NoticeLine build()
    {
        // Order 91 lies above the quit and seed dialogs (85 and 86) but below the white overlay
        // (100).
        var canvas = UiFactory.canvas("NoticeCanvas", 91);
        var pill = Card.create(canvas, "Notice", new Vector2(0.5f, 1f), new Vector2(600, 44), new Vector2(0, -12), Sprite.pill);
        pill.raycastTarget = false;
        var group = pill.sceneObject.AddComponent<CanvasGroup>();
        Card.badge(pill, IconKind.Info, MenuStyle.iceDeep, new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(6, 0));
        var text = Label.plain(pill, "", 15, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.shrinkToFit = true;
        text.rectTransform.stretch(46, 0, 16, 0);
        // The component sits on the canvas, so switching off the pill does not switch it off too.
        var notice = canvas.sceneObject.AddComponent<NoticeLine>();
        notice.panel = pill.sceneObject;
        notice.group = group;
        notice.text = text;
        return notice;
    }
}
