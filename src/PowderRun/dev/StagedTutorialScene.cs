/*
 * Lays out a straight course along the z axis and connects a SnowballTutorial ball to its sounds,
 * size gauge, steering buttons and message panels. After the sounds and language manager,
 * buildParts creates the light and course, then the camera and ball, and calls buildUi last
 * because the controls are attached to the existing ball. Triggers, spawn points and floors are
 * not handed to the ball as references; they carry names and tags, so those strings matter as much
 * as the positions. A caller of buildParts gets the ball and its controls back in a Parts record,
 * which build discards.
 */
using PowderRun.Assets;
using PowderRun.Assets.Models;
using PowderRun.Assets.Models.Tutorial;
using PowderRun.Tutorial;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Widgets;
using PowderRun.Scenes;
using PowderRun.UI.Language;

namespace PowderRun.Dev;

/// <summary>
/// "StagedTutorial", a developer scene: a short hand-built course of numbered stages for the
/// stage-driven tutorial ball. Stage triggers are named "Stage" plus a signed number (negative ones
/// teleport) and spawn points "Spawn" plus the stage; each stage shows its panel until its button is
/// pressed. Start it with --scene StagedTutorial.
/// </summary>
public static class StagedTutorialScene
{
    public const string NAME = "StagedTutorial";

    /// <summary>The message of each stage's panel, in stage order.</summary>
    public static readonly string[] PANEL_KEYS =
    {
        "WELCOME", "INCHARGEOF", "PRESSLEFT", "WATCHOUT", "GETSBIGGER", "GETSSMALL",
        "BIGENOUGH", "TOOSMALL", "COLLSTAR", "READYTOGO", "HOWFAR", "GOODLUCK",
    };

    /// <summary>
    /// Filled in two steps: the ball in buildParts, the buttons in buildUi. The null! fields are
    /// therefore usable only once buildParts has returned.
    /// </summary>
    public sealed record Parts
    {
        public SnowballTutorial ball = null!;
        public Button[] panelButtons = Array.Empty<Button>();
        public TouchButton2 left = null!, right = null!;
    }

    public static void build() => buildParts();

    public static Parts buildParts()
    {
        MenuScreens.addLangManager();
        MenuScreens.addSounds();
        var p = new Parts();
        light();
        var snow = PropModel.lit("MAT_staged_snow", WorldPalette.snow);
        var grass = PropModel.lit("MAT_staged_grass", WorldPalette.grassTerrain);
        var bank = PropModel.lit("MAT_staged_bank", WorldPalette.snowCap);
        var rockMat = PropModel.lit("MAT_staged_rock", WorldPalette.rocks[0]);
        var rock = StagedCourseModel.rock(rockMat);
        var tree = StagedCourseModel.tree(PropModel.lit("MAT_staged_needles", WorldPalette.spruceNeedles), PropModel.lit("MAT_staged_bark", WorldPalette.bark));

        // stage 1–3: a plain stretch to steer on; then the obstacle stretch after a teleport
        course("Snow", -10f, 80f, snow, bank);
        // This stretch ends at 80 and the next begins at 90, so the ball gets across by the
        // teleport, which has its target at z 100. The minus sign belongs to the trigger's name
        // only; the matching point is "Spawn4".
        trigger("Stage-4", 80f);
        spawn(4, 100f);
        course("Snow", 90f, 200f, snow, bank);
        // Six trees alternate between left and right at z 120, 133 and so on up to 185, inside the
        // stretch that ends at 200.
        for (int i = 0; i < 6; i++) tree.Instantiate(new Vector3(i % 2 == 0 ? -5f : 6f, 0f, 120f + 13f * i), Quaternion.Identity);
        rock.Instantiate(new Vector3(0f, 0f, 150f), Quaternion.Identity);
        // 5: snow grows the ball; 6: grass melts it; 7: a big ball breaks rocks; 8: a small one breaks on them
        trigger("Stage5", 200f);
        // From 200 to 540 the stretches share their end points, with a trigger on each seam. The
        // spawn lies 4 units further on, while the trigger box reaches only 1 unit past the seam,
        // so a ball placed here has its centre clear of it.
        spawn(5, 204f);
        course("Snow", 200f, 300f, snow, bank);
        trigger("Stage6", 300f);
        spawn(6, 304f);
        course("Grass", 300f, 360f, grass, bank);
        trigger("Stage7", 360f);
        spawn(7, 364f);
        course("Snow", 360f, 460f, snow, bank);
        // Places seven rocks, at x −12, −8 and so on to 12, in one row 60 units into the stretch.
        // Steps of 4 are exact in a float, so the last rock at 12 is not lost to rounding.
        for (float x = -12f; x <= 12f; x += 4f) rock.Instantiate(new Vector3(x, 0f, 420f), Quaternion.Identity);
        trigger("Stage8", 460f);
        spawn(8, 464f);
        course("Grass", 460f, 540f, grass, bank);
        // The same row again, also 60 units in, but the ball now reaches it over grass instead of
        // snow.
        for (float x = -12f; x <= 12f; x += 4f) rock.Instantiate(new Vector3(x, 0f, 520f), Quaternion.Identity);
        trigger("Stage-9", 540f);
        // 9: stars, after a teleport; 10–12: the send-off
        spawn(9, 604f);
        // Starting at 594 leaves a gap after 540 for the teleport to cross and puts Spawn9 10
        // units inside the new stretch.
        course("Snow", 594f, 720f, snow, bank);
        var star = WorldAssets.instance.star;
        for (int i = 0; i < 12; i++)
        {
            var holder = new SceneObject("StarHolder");
            // The stars weave within 4 units of the middle: i = 2 gives x = 4 · sin(1.4), about
            // 3.94, at z 632. The last one, i = 11, stands at z 686, before the Stage10 trigger at
            // 700.
            holder.transform.position = new Vector3(4f * MathF.Sin(i * 0.7f), 1.2f, 620f + 6f * i);
            star.Instantiate(holder.transform).transform.localPosition = Vector3.Zero;
        }
        trigger("Stage10", 700f);
        spawn(1, 0f);

        var camObject = new SceneObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        camObject.transform.position = new Vector3(0f, 7f, -11f);
        var cam = camObject.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        // Matches the fog colour set in light, so distant geometry fades into the background. The
        // far plane at 300 lies well beyond the fog's end at 140, so the cut-off does not show.
        cam.backgroundColor = WorldPalette.fog;
        cam.farClipPlane = 300f;

        var ballObject = new SceneObject("SnowballTutorial") { layer = LayerMask.NameToLayer("Ball"), tag = "Player" };
        ballObject.transform.position = new Vector3(0f, 1.75f, 0f);
        // Scaled by 3.5, the collider radius of 0.5 becomes 1.75, which is also the starting
        // height, so the ball's lowest point begins at 0. Change scale and height together.
        ballObject.transform.localScale = Vector3.One * 3.5f;
        var r = ballObject.AddComponent<MeshRenderer>();
        r.mesh = SnowballModel.ball();
        r.material = PropModel.lit("MAT_staged_ball", WorldPalette.snowCap);
        ballObject.AddComponent<SphereCollider>().radius = 0.5f;
        var ball = p.ball = ballObject.AddComponent<SnowballTutorial>();
        ball.GO_crackedBall = SnowballModel.cracked(r.material);
        var crash = new SceneObject("CrashSfx").AddComponent<AudioSource>();
        crash.clip = GameSounds.crash();
        ball.crashSfx = crash;
        // One source per combo step, with step i at index i, so a chime can still be sounding when
        // the next one starts.
        var chimes = new AudioSource[GameSounds.COMBO_STEPS];
        for (int i = 0; i < chimes.Length; i++)
        {
            chimes[i] = new SceneObject("StarSfx" + (i + 1)).AddComponent<AudioSource>();
            chimes[i].clip = GameSounds.combo(i);
        }
        ball.starSfx = chimes;

        // Must follow the assignment of p.ball, which buildUi reads and dereferences at once.
        buildUi(p);
        return p;
    }

    static void buildUi(Parts p)
    {
        var ball = p.ball;
        var hud = UiFactory.canvas("StagedHud");
        var bar = UiFactory.slider("SizeGauge", hud, MenuStyle.hudTrack, ColorF.white, ColorF.clear);
        // The gauge only displays a value, so the player must not be able to drag it.
        bar.interactable = false;
        bar.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 1f), new Vector2(200, 12), new Vector2(0, -30));
        ball.healthBar = bar;
        // healthBar and healthbar are two members that differ only in case: the first holds the
        // slider, this one the Image of its fill. It becomes null if the slider has no fill
        // rectangle.
        ball.healthbar = bar.fillRect?.GetComponent<Image>();
        p.left = steering(hud, "LeftButton", IconKind.ArrowLeft, new Vector2(0, 0), new Vector2(70, 70), ball);
        // Anchored at the opposite side from the left button, so the x offset is negative to move
        // it inwards.
        p.right = steering(hud, "RightButton", IconKind.ArrowRight, new Vector2(1, 0), new Vector2(-70, 70), ball);
        ball.leftBtn = p.left;
        ball.rightBtn = p.right;

        var panels = new SceneObject[PANEL_KEYS.Length];
        p.panelButtons = new Button[PANEL_KEYS.Length];
        for (int i = 0; i < PANEL_KEYS.Length; i++)
        {
            // Index i belongs to stage i + 1: PANEL_KEYS[0], "WELCOME", goes on "Stage1Panel".
            // Inserting a key shifts the later panels against the stage numbers written by hand in
            // buildParts.
            var c = UiFactory.canvas("Stage" + (i + 1) + "Panel", 10);
            var card = UiFactory.image("Card", c, MenuStyle.panel, Sprite.rounded(MenuStyle.PANEL_RADIUS));
            card.shadowColor = MenuStyle.shadow;
            card.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(560, 200), Vector2.Zero);
            var text = UiFactory.text("Message", card, "", 24, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
            text.rectTransform.stretch(30, 80, 30, 20);
            text.sceneObject.AddComponent<LocalizationText>().TEXT = PANEL_KEYS[i];
            var ok = UiFactory.button("OkButton", card, MenuStyle.ice, Sprite.pill);
            ok.GetComponent<RectTransform>()!.place(new Vector2(0.5f, 0f), new Vector2(150, 44), new Vector2(0, 24));
            var label = UiFactory.text("Label", ok, "", 18, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
            label.sceneObject.AddComponent<LocalizationText>().TEXT = "OK";
            // The buttons share one handler and pass no stage number, so the ball itself has to
            // know which stage is being finished.
            ok.onClick.AddListener(ball.doneStage);
            p.panelButtons[i] = ok;
            // Hidden only after its contents are built; the ball gets it through uiStages.
            c.sceneObject.SetActive(false);
            panels[i] = c.sceneObject;
        }
        ball.uiStages = panels;

        var white = UiFactory.canvas("WhiteOut", 50);
        var img = white.sceneObject.AddComponent<Image>();
        img.color = ColorF.white;
        white.sceneObject.SetActive(false);
        ball.whiteOut = white.sceneObject;
    }

    static TouchButton2 steering(Canvas hud, string name, IconKind icon, Vector2 anchor, Vector2 offset, SnowballTutorial ball)
    {
        var img = UiFactory.image(name, hud, new ColorF(0.07f, 0.17f, 0.31f, 0.55f), Sprite.iconOf(icon));
        img.rectTransform.place(anchor, new Vector2(90, 90), offset);
        var b = img.sceneObject.AddComponent<TouchButton2>();
        b.snowball = ball;
        // Of the values given to the component, only this one tells left from right, so the names
        // passed in by buildUi are more than labels.
        b.buttonName = name;
        return b;
    }

    /// <summary>
    /// Only the floor receives the tag; the banks are built without it. The tag names the surface,
    /// "Snow" or "Grass", and must agree with the floor material passed alongside.
    /// </summary>
    static void course(string tag, float z0, float z1, Material floor, Material bank)
    {
        StagedCourseModel.floor(tag, z0, z1, floor);
        StagedCourseModel.banks(z0, z1, bank);
    }

    static void trigger(string name, float z)
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(0f, 2f, z);
        var c = o.AddComponent<BoxCollider>();
        c.isTrigger = true;
        // As wide as the course, so the ball cannot pass beside it. A height of 12 around y 2
        // spans −4 to 8, and a depth of 2 reaches 1 unit either side of z.
        c.size = new Vector3(2f * StagedCourseModel.HALF_WIDTH, 12f, 2f);
    }

    /// <summary>
    /// Creates a bare marker without components; its name and position are all it offers.
    /// </summary>
    static void spawn(int stage, float z)
    {
        // high enough for the biggest respawn size to drop onto the floor
        var o = new SceneObject("Spawn" + stage);
        o.transform.position = new Vector3(0f, 6f, z);
    }

    static void light()
    {
        var sun = new SceneObject("Directional Light");
        sun.transform.rotation = EulerAngles.toQuaternion(50f, -30f, 0f);
        var l = sun.AddComponent<Light>();
        l.color = WorldPalette.sunlight;
        l.shadowStrength = 0.6f;
        l.shadowDistance = 60f;
        // RenderSettings is static, so these values apply beyond the objects built here and are
        // set again on each build.
        RenderSettings.sun = l;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = WorldPalette.ambient;
        RenderSettings.ambientEquatorColor = WorldPalette.ambient * 0.85f;
        RenderSettings.ambientGroundColor = WorldPalette.ambient * 0.6f;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = WorldPalette.fog;
        // Linear fog starts at 50 and is complete at 140, so it is half as dense at 95.
        RenderSettings.fogStartDistance = 50f;
        RenderSettings.fogEndDistance = 140f;
    }
}
