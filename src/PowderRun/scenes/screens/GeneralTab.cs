/*
 * Builds the general settings page, hidden at first, and later ties it to the settings. The
 * constructor creates the language row and five switches, keeping each switch's track and knob
 * privately. These are needed again in wire, which passes them to the caller's toggle factory,
 * binds the results to the settings and adds a LanguageChoice for the arrows. Run wire once, after
 * construction; before that the controls have no effect.
 */
using PowderRun.UI.Language;
using PowderRun.UI.Settings;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// The settings' general page: the language and the comfort switches (camera shake, reduced flashes,
/// the colour-blind-safe gauge, larger text) and the best run's ghost.
/// </summary>
public sealed class GeneralTab
{
    public readonly SceneObject page;
    public readonly Button languagePrevious, languageNext;
    public readonly Text languageText;
    public readonly Button shakeSwitch, flashSwitch, gaugeSwitch, textSwitch, ghostSwitch;
    /// <summary>
    /// Each track and knob belongs to the switch of the same prefix. All three must go to the
    /// toggle factory together, or a click on one switch would move another's knob.
    /// </summary>
    readonly Image shakeTrack, flashTrack, gaugeTrack, textTrack, ghostTrack;
    readonly RectTransform shakeKnob, flashKnob, gaugeKnob, textKnob, ghostKnob;

    public GeneralTab(Component pageCard)
    {
        var g = UiFactory.rect("General", pageCard);
        g.stretch(30, 20, 30, 20);
        page = g.sceneObject;
        // six rows in the card's height
        const float pitch = 44f;

        // Every row on this page passes the pitch explicitly, since six rows at 44 take 264 units;
        // a row without it would fall back to SettingRow's default spacing.
        new SettingRow(g, "LANGUAGE", 0, pitch);
        languagePrevious = arrow(g, "LanguagePrevious", IconKind.ArrowLeft, SettingRow.CONTROL_X);
        languageText = Label.plain(g, "", 18, MenuStyle.iceDeep, TextAnchor.MiddleCenter, bold: true);
        languageText.sceneObject.name = "LanguageName";
        // The name's box covers 45 to 315 from CONTROL_X, between the previous arrow, which ends
        // at 36, and the next one, which starts at 325. It sits at the top of the page because the
        // language is row 0.
        languageText.rectTransform.place(new Vector2(0, 1), new Vector2(270, 40), new Vector2(SettingRow.CONTROL_X + 45, 0));
        languageNext = arrow(g, "LanguageNext", IconKind.ArrowRight, SettingRow.CONTROL_X + 325);

        shakeSwitch = new SettingRow(g, "CAMERASHAKE", 1, pitch).toggleSwitch(out shakeTrack, out shakeKnob);
        flashSwitch = new SettingRow(g, "REDUCEFLASHES", 2, pitch).toggleSwitch(out flashTrack, out flashKnob);
        gaugeSwitch = new SettingRow(g, "SAFEGAUGE", 3, pitch).toggleSwitch(out gaugeTrack, out gaugeKnob);
        textSwitch = new SettingRow(g, "LARGETEXT", 4, pitch).toggleSwitch(out textTrack, out textKnob);
        ghostSwitch = new SettingRow(g, "GHOST_SETTING", 5, pitch).toggleSwitch(out ghostTrack, out ghostKnob);
        // The page stays hidden until the code that owns the tabs activates it.
        page.SetActive(false);
    }

    static Button arrow(RectTransform page, string name, IconKind icon, float x)
    {
        var b = UiFactory.button(name, page, MenuStyle.iceLight, Sprite.circle);
        // The 2 units down centre the 36 high arrow on the 40 high language name: both have their
        // middle 20 below the top.
        b.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(36, 36), new Vector2(x, -2));
        var ic = UiFactory.icon("Icon", b, icon, MenuStyle.iceDeep);
        // Nine units off each side leave an 18 by 18 icon inside the circle.
        ic.rectTransform.stretch(9, 9, 9, 9);
        return b;
    }

    /// <summary>Binds the switches to the comfort settings and the arrows to the language choice.</summary>
    public void wire(SettingsManager mgr, Func<Button, Image, RectTransform, ToggleUI> toggle, Action languageChanged)
    {
        var c = mgr.comfort;
        // Each bind receives the toggle, its button and mgr.apply as the callback, so the
        // setting's own object handles the clicks and no listener is added here.
        c.cameraShake.bind(toggle(shakeSwitch, shakeTrack, shakeKnob), shakeSwitch, mgr.apply);
        c.reducedFlashes.bind(toggle(flashSwitch, flashTrack, flashKnob), flashSwitch, mgr.apply);
        c.safeGauge.bind(toggle(gaugeSwitch, gaugeTrack, gaugeKnob), gaugeSwitch, mgr.apply);
        c.largeText.bind(toggle(textSwitch, textTrack, textKnob), textSwitch, mgr.apply);
        mgr.ghostSetting.bind(toggle(ghostSwitch, ghostTrack, ghostKnob), ghostSwitch, mgr.apply);

        var choice = page.AddComponent<LanguageChoice>();
        choice.caption = languageText;
        // Handed over before the arrows are connected, so the first step already has a caption to
        // write to and a callback to report to.
        choice.changed = languageChanged;
        languagePrevious.onClick.AddListener(() => choice.step(-1));
        languageNext.onClick.AddListener(() => choice.step(1));
    }
}
