/*
 * Puts playback controls on a ReplayPlayer, which does the actual replaying. The viewer is built
 * hidden; opening it starts a record, and from then on a per-frame update reads the keys and
 * copies the player's step into the timeline and clock. Pause and speed share one path that writes
 * the global time scale, so each way out while a replay runs has to set it back to 1. Seeking is
 * left to the player, which starts the world over and runs forward to the wanted step.
 */
using System.Globalization;
using PowderRun.Player;
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Widgets;

namespace PowderRun.Replay;

/// <summary>
/// The replay viewer over the game scene: a bar with the timeline (drag or click to seek), pause and
/// the speeds ½×, 1×, 2×, 4×, the time and the run's recorded end, and a back button. Keys: Space
/// pauses, Left / Right seek 5 s, Up / Down change the speed, Escape goes back. The speed is the game's time
/// scale, so the run steps exactly as recorded at any speed.
/// </summary>
public sealed class ReplayViewer : Component
{
    /// <summary>
    /// Parallel to speedNames and speedButtons: one index means the same speed in all three. The
    /// button array has a fixed length of 4, so adding a speed means changing all of them together.
    /// </summary>
    public static readonly float[] speeds = { 0.5f, 1f, 2f, 4f };
    static readonly string[] speedNames = { "½×", "1×", "2×", "4×" };
    const float SEEK_KEY_SECONDS = 5f;

    public ReplayPlayer? player;
    public SnowBall? ball;
    public CanvasAnimation? screens;
    public Canvas? canvas;
    public Text? title, time, result, state, hint;
    public Slider? timeline;
    public Button? pauseButton;
    public Image? pauseIcon;
    public readonly Image[] speedButtons = new Image[4];

    public int speedIndex { get; private set; } = 1;
    public bool paused { get; private set; }
    public bool isOpen => canvas != null && canvas.sceneObject.activeSelf;
    /// <summary>
    /// Set when the slider reports a move and cleared in Update once the pointer is up; meanwhile
    /// Update leaves the handle alone.
    /// </summary>
    bool dragging;
    /// <summary>
    /// Second last written to the clock; -1 matches no real second, so the next Update writes the
    /// text afresh.
    /// </summary>
    int lastShownSecond = -1;

    /// <summary>Plays <paramref name="r"/> from its start at 1×.</summary>
    public void open(RunRecord r)
    {
        if (player == null) return;
        canvas?.sceneObject.SetActive(true);
        speedIndex = 1;
        paused = false;
        player.begin(r);
        applySpeed();
        if (title != null) title.text = text("REPLAY_TITLE", "Replay") + " · " + text("REPLAY_WORLD", "World") + " " + r.seed.ToString(CultureInfo.InvariantCulture);
        if (result != null) result.text = r.result.meters.ToString(CultureInfo.InvariantCulture) + " m · " + r.result.stars.ToString(CultureInfo.InvariantCulture) + " ★";
        // The slider counts in steps. The maximum is at least 1 so that a record of 0 steps still
        // gives it a range.
        if (timeline != null) { timeline.minValue = 0f; timeline.maxValue = MathF.Max(1f, r.steps); timeline.SetValueWithoutNotify(0f); }
        lastShownSecond = -1;
    }

    /// <summary>Leaves the viewer for the main screen on a new world.</summary>
    public void close()
    {
        // With no replay running there are no settings to give back and no world to replace, so
        // hiding the canvas is enough.
        if (player == null || !player.isActive) { canvas?.sceneObject.SetActive(false); return; }
        // Has to come before the restart below: it returns the player's own sensitivity and skill
        // levels and sets the tape recording, so the new world's run is the player's again.
        player.stop();
        Time.timeScale = 1f;
        canvas?.sceneObject.SetActive(false);
        if (ball != null && ball.worldManager != null)
        {
            ball.restartOn(Rand.nextWorldSeed());
            screens?.setScreen(ScreenType.MAIN, AnimationType.ALPHA, 0.5f);
        }
    }

    public void setSpeed(int index)
    {
        // Clamping makes Up at 4× and Down at ½× stay where they are; picking a speed also ends a
        // pause.
        speedIndex = Math.Clamp(index, 0, speeds.Length - 1);
        paused = false;
        applySpeed();
    }

    public void togglePause()
    {
        paused = !paused;
        applySpeed();
    }

    public void seekSeconds(float seconds)
    {
        if (player?.record == null) return;
        // While a seek is under way the player's step is already its target, so repeated presses
        // add up: +5 s twice moves 10 s. Going past either end is clamped by the player.
        player.seek(player.step + (int)(seconds / Time.FIXED_STEP));
        applySpeed();
    }

    void applySpeed()
    {
        // A pause is a time scale of 0 and leaves speedIndex untouched, so resuming returns to the
        // earlier speed. No speed button is lit while paused, and the icon shows what a press will
        // do.
        Time.timeScale = paused ? 0f : speeds[speedIndex];
        for (int i = 0; i < speedButtons.Length; i++)
            if (speedButtons[i] != null) speedButtons[i].color = i == speedIndex && !paused ? MenuStyle.iceLight : MenuStyle.white;
        if (pauseIcon != null) pauseIcon.sprite = Sprite.iconOf(paused ? IconKind.Play : IconKind.Pause);
    }

    public override void Update()
    {
        if (!isOpen || player == null) return;
        if (Input.GetKeyDown(Key.Space)) togglePause();
        if (Input.GetKeyDown(Key.Left)) seekSeconds(-SEEK_KEY_SECONDS);
        if (Input.GetKeyDown(Key.Right)) seekSeconds(SEEK_KEY_SECONDS);
        if (Input.GetKeyDown(Key.Up)) setSpeed(speedIndex + 1);
        if (Input.GetKeyDown(Key.Down)) setSpeed(speedIndex - 1);
        // Returns at once, since the replay has been stopped and the display below must not be
        // refreshed from it.
        if (Input.backPressed) { close(); return; }

        var r = player.record;
        if (r == null) return;
        // the timeline follows the replay unless the pointer holds it; letting go seeks there
        if (dragging && !Input.pointerHeld)
        {
            // Seeking waits for the release because each seek rebuilds the world and reruns its
            // steps; doing it on every slider move would keep starting over.
            dragging = false;
            player.seek((int)timeline!.value);
            applySpeed();
        }
        // Written without notifying: a notification would reach timelineMoved, pass for a drag and
        // cause a seek on the next frame.
        if (!dragging && timeline != null) timeline.SetValueWithoutNotify(player.step);
        // Whole-number division, so the text is rebuilt only when the step enters another block of
        // 50: step 149 gives 2, step 150 gives 3.
        int second = player.step / 50;
        if (second != lastShownSecond && time != null)
        {
            lastShownSecond = second;
            time.text = clock(player.step) + " / " + clock(r.steps);
        }
        if (state != null)
        {
            bool over = player.phase == ReplayPlayer.Phase.Finished;
            state.text = over ? text("REPLAY_OVER", "Replay over") : player.phase == ReplayPlayer.Phase.Seeking ? "…" : "";
            // The hint and the state text occupy the same rectangle, so the hint shows only while
            // the state is empty.
            hint?.sceneObject.SetActive(state.text.Length == 0);
        }
    }

    /// <summary>The timeline was moved by the pointer: it seeks when let go.</summary>
    public void timelineMoved(float value) => dragging = true;

    /// <summary>
    /// Minutes and two-digit seconds, rounded down: 65 s gives "1:05". Minutes are not carried into
    /// hours, so 3700 s gives "61:40".
    /// </summary>
    static string clock(int steps)
    {
        int s = (int)(steps * Time.FIXED_STEP);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Uses the fallback when there is no language manager or it lacks the key, so the viewer works
    /// without translations.
    /// </summary>
    static string text(string key, string fallback)
        => UI.Language.LangManager.hasInstance && UI.Language.LangManager.instance.hasKey(key) ? UI.Language.LangManager.instance.getLocalizedString(key) : fallback;

    public override void OnDestroy()
    {
        // Being destroyed while open skips close, and a pause or 4× would otherwise carry over to
        // whatever runs next.
        if (isOpen) Time.timeScale = 1f;
    }

    /// <summary>Builds the viewer's canvas (hidden until <see cref="open"/>).</summary>
    public static ReplayViewer build(ReplayPlayer player, SnowBall ball, CanvasAnimation screens)
    {
        var c = UiFactory.canvas("ReplayCanvas", 60);
        var v = c.sceneObject.AddComponent<ReplayViewer>();
        v.player = player; v.ball = ball; v.screens = screens; v.canvas = c;
        var root = c.GetComponent<RectTransform>()!;

        // the canvas is 800 × 450 units; a rect's pivot is its anchor, so offsets place that corner
        var bar = Card.panel(root, "ReplayBar", new Vector2(0.5f, 0f), new Vector2(500, 76), new Vector2(0, 6));
        v.title = Label.plain(bar, "Replay", 11, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        v.title.rectTransform.place(new Vector2(0, 1), new Vector2(230, 14), new Vector2(16, -7));
        v.time = Label.plain(bar, "0:00 / 0:00", 11, MenuStyle.inkSoft, TextAnchor.MiddleRight, bold: true);
        // The result to the right is 120 wide and inset 16, so it reaches 136 in from the edge;
        // 140 leaves a gap of 4.
        v.time.rectTransform.place(new Vector2(1, 1), new Vector2(90, 14), new Vector2(-140, -7));
        v.result = Label.plain(bar, "", 11, MenuStyle.iceDeep, TextAnchor.MiddleRight, bold: true);
        v.result.rectTransform.place(new Vector2(1, 1), new Vector2(120, 14), new Vector2(-16, -7));

        v.timeline = UiFactory.slider("Timeline", bar, MenuStyle.iceLight, MenuStyle.ice, MenuStyle.white, 6f);
        var line = v.timeline.GetComponent<RectTransform>()!;
        line.anchorMin = new Vector2(0, 1); line.anchorMax = new Vector2(1, 1);
        line.pivot = new Vector2(0.5f, 0.5f);
        // The anchors span the bar's width, so -32 is relative to it: 500 - 32 = 468 units, a
        // margin of 16 on each side.
        line.sizeDelta = new Vector2(-32, 16);
        line.anchoredPosition = new Vector2(0, -31);
        v.timeline.onValueChanged.AddListener(v.timelineMoved);

        var pause = UiFactory.button("PauseButton", bar, MenuStyle.ice, Sprite.circle);
        pause.GetComponent<RectTransform>()!.place(new Vector2(0, 0), new Vector2(28, 28), new Vector2(16, 7));
        v.pauseIcon = UiFactory.icon("Icon", pause, IconKind.Pause, MenuStyle.white);
        v.pauseIcon.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(13, 13), Vector2.Zero);
        pause.onClick.AddListener(v.togglePause);
        v.pauseButton = pause;

        for (int i = 0; i < speeds.Length; i++)
        {
            // Each handler needs its own copy; capturing i itself would leave every button with
            // the loop's final value, 4, which setSpeed clamps to 4×.
            int k = i;
            var b = UiFactory.button("Speed" + speedNames[i], bar, MenuStyle.white, Sprite.pill);
            var img = (Image)b.targetGraphic!;
            img.outlineColor = MenuStyle.iceLight; img.outlineWidth = 1.5f;
            // Buttons 40 wide with gaps of 6 start at 54, 100, 146 and 192; the last ends at 232,
            // clear of the hint at 244.
            b.GetComponent<RectTransform>()!.place(new Vector2(0, 0), new Vector2(40, 24), new Vector2(54 + 46 * i, 9));
            var t = Label.plain(b, speedNames[i], 11, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
            t.rectTransform.stretch();
            b.onClick.AddListener(() => v.setSpeed(k));
            v.speedButtons[i] = img;
        }
        v.hint = Label.localized(bar, "REPLAY_HINT", 7, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
        v.hint.rectTransform.place(new Vector2(0, 0), new Vector2(150, 24), new Vector2(244, 9));
        v.state = Label.plain(bar, "", 11, MenuStyle.goldDeep, TextAnchor.MiddleCenter, bold: true);
        v.state.rectTransform.place(new Vector2(0, 0), new Vector2(150, 24), new Vector2(244, 9));
        var back = SecondaryButton.create(bar, "ReplayBack", "REPLAY_BACK", IconKind.Back, new Vector2(1, 0), new Vector2(84, 26), new Vector2(-16, 8));
        back.onClick.AddListener(v.close);
        c.sceneObject.SetActive(false);
        return v;
    }
}
