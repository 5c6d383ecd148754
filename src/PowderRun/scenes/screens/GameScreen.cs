using PowderRun.Player;
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Shop;
using PowderRun.UI.Widgets;
using PowderRun.UI.Comfort;

namespace PowderRun.Scenes.Screens;

/// <summary>The run's display: distance, size gauge, star counter and combo, the pause button, the steering pads and arrow.</summary>
public sealed class GameScreen
{
    public readonly RectTransform root;
    public readonly Text meterText, meterUnitText, scoreText;
    public readonly Slider healthBar;
    public readonly Image healthbar;
    public readonly SceneObject x2Text;
    public readonly Slider x2Slider;
    public readonly RectTransform starCounter;
    public readonly Button pause;
    public readonly Image leftButton, rightButton;
    public readonly RectTransform steeringArrow;
    /// <summary>Shows the steering pads while the pointer steers with them and hides them for keys and pads.</summary>
    public readonly TouchPadFade padFade;
    /// <summary>The HUD texts' outline: dark blue, nearly opaque.</summary>
    public static readonly ColorF hudOutline = new(0.04f, 0.11f, 0.22f, 0.85f);
    /// <summary>Parent of the flying star icons, and the rectangle their start points are measured in.</summary>
    public readonly RectTransform ingameCanvasRoot;

    public GameScreen(RectTransform r)
    {
        root = r;
        // the run's controls are worked by their actions (pause, steering), not by a focus ring over the slope
        r.sceneObject.AddComponent<NoFocus>();
        ingameCanvasRoot = UiFactory.rect("StarIcons", r);

        // the number ends just right of the middle, the unit starts there
        // the distance reads on white snow as on dark night ground: a dark outline and a drop shadow
        meterText = Label.shadowed(Label.plain(r, "0", 46, MenuStyle.white, TextAnchor.MiddleRight, bold: true), -2.5f);
        meterText.outlineColor = hudOutline; meterText.outlineWidth = 2f;
        Layout.place(meterText.rectTransform, new Vector2(0.5f, 1), new Vector2(1f, 1f), new Vector2(220, 60), new Vector2(10, -14));
        meterUnitText = Label.localized(r, "METER_UNIT", 24, MenuStyle.white, TextAnchor.MiddleLeft, bold: true);
        meterUnitText.shadowColor = MenuStyle.textShadow;
        meterUnitText.outlineColor = hudOutline; meterUnitText.outlineWidth = 1.5f;
        Layout.place(meterUnitText.rectTransform, new Vector2(0.5f, 1), new Vector2(0f, 1f), new Vector2(60, 60), new Vector2(14, -18));

        healthBar = HudBar.create(r, "SizeGauge", new Vector2(0.5f, 1), new Vector2(180, 12), new Vector2(0, -82), new ColorF(1, 1, 1, 0.7f), out healthbar);
        var ballIcon = UiFactory.icon("SizeIcon", healthBar, IconKind.Snowball, MenuStyle.white);
        ballIcon.rectTransform.place(new Vector2(0, 0.5f), new Vector2(20, 20), new Vector2(-26, 0));
        addGaugeMarks(healthBar);

        var counter = Card.create(r, "StarCounter", new Vector2(1, 1), new Vector2(132, 46), new Vector2(-16, -16), Sprite.pill);
        starCounter = counter.rectTransform;
        var star = UiFactory.icon("StarIcon", counter, IconKind.Star, MenuStyle.gold);
        star.rectTransform.place(new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(10, 0));
        scoreText = Label.plain(counter, "0", 22, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        scoreText.rectTransform.stretch(48, 0, 10, 0);

        var x2 = Label.localized(r, "COMBO_X2", 26, MenuStyle.gold, TextAnchor.MiddleRight, bold: true);
        x2.shadowColor = MenuStyle.textShadow;
        x2.outlineColor = hudOutline; x2.outlineWidth = 1.5f;
        x2.rectTransform.place(new Vector2(1, 1), new Vector2(80, 34), new Vector2(-16, -66));
        x2.sceneObject.AddComponent<TiltAnimation>();
        x2Text = x2.sceneObject;
        x2Text.SetActive(false);
        x2Slider = HudBar.create(r, "ComboTime", new Vector2(1, 1), new Vector2(132, 6), new Vector2(-16, -104), MenuStyle.gold, out _);
        // the combo's time track is shown only while a combo runs (the ball switches it)
        x2Slider.sceneObject.SetActive(false);

        pause = RoundButton.create(r, "PauseButton", IconKind.Pause, null, new Vector2(0, 1), new Vector2(16, -16), 46);

        leftButton = TouchPad.create(r, "LeftButton", IconKind.ArrowLeft, new Vector2(0, 0), new Vector2(24, 24));
        rightButton = TouchPad.create(r, "RightButton", IconKind.ArrowRight, new Vector2(1, 0), new Vector2(-24, 24));
        // the pads take the pointer always but are drawn only once the pointer steers with them
        padFade = r.sceneObject.AddComponent<TouchPadFade>();
        var leftGroup = leftButton.sceneObject.AddComponent<CanvasGroup>();
        var rightGroup = rightButton.sceneObject.AddComponent<CanvasGroup>();
        leftGroup.alpha = 0f; rightGroup.alpha = 0f;
        padFade.pads = [leftGroup, rightGroup];

        var arrow = UiFactory.icon("SteeringArrow", r, IconKind.ArrowRight, new ColorF(MenuStyle.iceDeep.r, MenuStyle.iceDeep.g, MenuStyle.iceDeep.b, 0.75f));
        arrow.rectTransform.place(new Vector2(0.5f, 0), new Vector2(56, 40), new Vector2(0, 34));
        steeringArrow = arrow.rectTransform;
    }

    /// <summary>The arrow that shows which way the ball is being steered.</summary>
    public ArrowVisual addArrowVisual() => steeringArrow.sceneObject.AddComponent<ArrowVisual>();

    /// <summary>The star icon that flies to the counter (instantiate under <see cref="ingameCanvasRoot"/>, anchored at its top-right).</summary>
    public static ObjectTemplate starImage() => new("StarImage", static () =>
    {
        var o = new SceneObject("StarImage");
        var rt = o.AddComponent<RectTransform>();
        Layout.place(rt, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(30f, 30f), rt.anchoredPosition);
        var img = o.AddComponent<Image>();
        img.sprite = Sprite.iconOf(IconKind.Star);
        img.color = MenuStyle.gold;
        img.raycastTarget = false;
        o.AddComponent<StarImageAnimation>().animationTime = 0.6f;
        return o;
    });

    /// <summary>The rock and tree marks of the size gauge (shown with the colour-blind-safe gauge), in the colours the fill takes past them.</summary>
    static void addGaugeMarks(Slider gauge)
    {
        var marks = new[]
        {
            mark(gauge, "RockMark", SnowBall.ROCK_THRESHOLD, ComfortOptions.GaugeLevel.Rock),
            mark(gauge, "TreeMark", SnowBall.TREE_THRESHOLD, ComfortOptions.GaugeLevel.Tree),
        };
        gauge.sceneObject.AddComponent<GaugeMarks>().marks = marks;
    }

    static SceneObject mark(Slider gauge, string name, float size, ComfortOptions.GaugeLevel level)
    {
        var colour = ComfortOptions.safeColour(level) with { a = 1f };
        var m = UiFactory.image(name, gauge, colour, Sprite.rect);
        m.raycastTarget = false;
        m.outlineColor = MenuStyle.ink; m.outlineWidth = 1f;
        float at = (size - SnowBall.MIN_SIZE) / (SnowBall.MAX_SIZE - SnowBall.MIN_SIZE);
        // a notch that stands out above and below the bar
        m.rectTransform.anchorMin = m.rectTransform.anchorMax = new Vector2(at, 0.5f);
        m.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        m.rectTransform.sizeDelta = new Vector2(4f, 20f);
        m.rectTransform.anchoredPosition = Vector2.Zero;
        return m.sceneObject;
    }
}
