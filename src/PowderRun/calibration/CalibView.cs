using PowderRun.Player;
using PowderRun.UI;
using PowderRun.UI.Animation;

namespace PowderRun.Calibration;

/// <summary>
/// The calibration panel: a steering-sensitivity slider and a camera-smoothing slider that move in
/// opposition (sharper steering, stiffer camera), the controller type, restore-defaults and
/// save-and-exit. While the panel is open the sliders drive the input manager, so the live ball
/// answers at once; only save-and-exit stores the values.
/// </summary>
public sealed class CalibView : Component
{
    public const string HUB_SCENE = "Hub";

    public Slider? sensitivitySlider;
    public Slider? camSmoothSlider;
    public bool opened;
    /// <summary>Scene setting: open the panel as soon as the scene runs.</summary>
    public bool openOnStart;

    public override void Start()
    {
        if (openOnStart) ShowUI();
    }

    public void ShowUI()
    {
        if (CanvasAnimation.hasInstance) CanvasAnimation.instance.setScreen(ScreenType.CALIB_SETTINGS, AnimationType.BLUR_ON, 1f);
        UpdateUI();
        opened = true;
    }

    public void UpdateUI()
    {
        var input = InputManager.instance;
        sensitivitySlider?.SetValueWithoutNotify(input.sensitivity);
        camSmoothSlider?.SetValueWithoutNotify(input.camSmooth);
    }

    public void CloseUI()
    {
        if (CanvasAnimation.hasInstance) CanvasAnimation.instance.setScreen(ScreenType.MAIN, AnimationType.BLUR_OFF, 1f);
        opened = false;
    }

    public void SelectControllerType(int type) => InputManager.instance.type = (InputManager.ControllerType)type;

    /// <summary>The sensitivity slider moved: the camera-smoothing slider takes the opposite value.</summary>
    public void SensitivityValueChanged()
    {
        if (sensitivitySlider != null && camSmoothSlider != null) camSmoothSlider.value = 1f - sensitivitySlider.value;
    }

    public void RestoreDefault()
    {
        var input = InputManager.instance;
        input.sensitivity = InputManager.DEFAULT_SENSITIVITY;
        input.camSmooth = InputManager.DEFAULT_CAM_SMOOTH;
        UpdateUI();
    }

    public void SaveExit()
    {
        InputManager.instance.Save();
        SceneManager.LoadScene(HUB_SCENE);
    }

    public override void Update()
    {
        if (!opened) return;
        var input = InputManager.instance;
        if (sensitivitySlider != null) input.sensitivity = sensitivitySlider.value;
        if (camSmoothSlider != null) input.camSmooth = camSmoothSlider.value;
    }
}
