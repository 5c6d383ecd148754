using PowderRun.Assets;
using PowderRun.UI;
using PowderRun.UI.Settings;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// What the settings drive outside their screen: the background music, the effect sources and the
/// frame-rate readout. Scenes without the settings screen (tutorial, calibration) add the manager alone
/// with <see cref="addStandalone"/>, so that the stored settings still apply there.
/// </summary>
public static class SettingsDrivers
{
    /// <summary>A settings manager without controls, for scenes that have no settings screen: it applies the stored settings.</summary>
    public static SettingsManager addStandalone(SceneObject? sounds = null)
    {
        var mgr = new SceneObject("SettingsManager").AddComponent<SettingsManager>();
        add(mgr, sounds);
        return mgr;
    }

    /// <summary>The music source and, from <paramref name="sounds"/>, the effect sources the manager sets the volume of.</summary>
    public static void add(SettingsManager mgr, SceneObject? sounds)
    {
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.music = BackgroundMusic.stream();
        music.loop = true;
        mgr.bgm_source = music;
        mgr.bgmSources = new[] { music };
        if (sounds != null)
        {
            var list = new List<AudioSource>();
            sounds.GetComponents(list);
            mgr.sfxSources = list.ToArray();
        }
    }

    /// <summary>The frame-rate readout in the top-left corner, above every screen; shown while its switch is on.</summary>
    public static SceneObject fpsReadout()
    {
        var canvas = UiFactory.canvas("FpsCanvas", 90);
        var pill = UiFactory.image("FpsPill", canvas, MenuStyle.glass, Sprite.pill);
        pill.raycastTarget = false;
        pill.rectTransform.place(new Vector2(0, 1), new Vector2(62, 15), new Vector2(6, -2));
        var text = UiFactory.text("FpsText", pill, "-- FPS\n", 10, MenuStyle.white, TextAnchor.UpperCenter, bold: true);
        text.rectTransform.stretch(0, 0, 0, 1);
        var counter = canvas.sceneObject.AddComponent<FPSCounter>();
        counter.display_Text = text;
        canvas.sceneObject.SetActive(false);
        return canvas.sceneObject;
    }
}
