using PowderRun.Player;
using PowderRun.UI.Language;

namespace PowderRun.UI.Settings;

/// <summary>The controller-type choice (touch buttons or tilt): highlights the input manager's type and underlines it.</summary>
public sealed class InputTypeUI : Component
{
    public Text? touchText, tiltText;
    public RectTransform? underline;

    public override void OnEnable()
    {
        StartTask(refreshAtEndOfFrame());
    }

    IEnumerator refreshAtEndOfFrame()
    {
        yield return WaitEndOfFrame.instance;
        updateUI();
    }

    /// <summary>Switches the controller (0 touch, 1 tilt) and keeps the choice for later starts.</summary>
    public void select(int type)
    {
        if (!InputManager.hasInstance) return;
        var m = InputManager.instance;
        m.type = type == 0 ? InputManager.ControllerType.TOUCH : InputManager.ControllerType.TILT;
        // a choice that vanished with the next start would be a setting lost; the input manager keeps it
        m.Save();
        updateUI();
    }

    public void updateUI()
    {
        bool tilt = InputManager.hasInstance && InputManager.instance.type != InputManager.ControllerType.TOUCH;
        var chosen = tilt ? tiltText : touchText;
        UiText.setActiveLook(touchText, !tilt);
        UiText.setActiveLook(tiltText, tilt);
        if (underline == null || chosen == null) return;
        underline.sceneObject.SetActive(true);
        underline.transform.SetParent(chosen.transform, false);
        underline.anchoredPosition = new Vector2(0f, underline.anchoredPosition.Y);
        underline.SetSizeWithCurrentAnchors(0, UiText.preferredWidth(chosen));
    }
}
