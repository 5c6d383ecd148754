using System.Globalization;
using PowderRun.Player;
using PowderRun.Replay;
using PowderRun.UI;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// A row under the result screen's cards, beside the banner: "Watch replay" (the run just ended, from
/// its start), "Play this world again" and the world's number (the same seed as <c>--seed</c> takes);
/// a click on the number opens the card to type another world's number in.
/// </summary>
public sealed class ResultReplayRow : Component
{
    public SnowBall? ball;
    public RunRecorder? recorder;
    public ReplayViewer? viewer;
    public Button? watch, again, choose;
    public Text? world;
    public SeedDialog? seedDialog;
    int shownSeed = int.MinValue;

    public override void Update()
    {
        if (ball?.worldManager == null) return;
        int seed = ball.worldManager.worldSeed;
        if (seed != shownSeed && world != null)
        {
            shownSeed = seed;
            string label = UI.Language.LangManager.hasInstance && UI.Language.LangManager.instance.hasKey("REPLAY_WORLD") ? UI.Language.LangManager.instance.getLocalizedString("REPLAY_WORLD") : "World";
            world.text = label + " " + seed.ToString(CultureInfo.InvariantCulture);
        }
        if (watch != null) watch.interactable = recorder?.last is RunRecord r && r.seed == seed && !RunTape.isReplaying;
        if (choose != null) choose.interactable = !RunTape.isReplaying;
    }

    void chooseWorld()
    {
        if (ball?.worldManager == null || ball.gameState != SnowBall.STATE.DIE || RunTape.isReplaying || seedDialog == null) return;
        seedDialog.show(ball.worldManager.worldSeed);
    }

    void playChosen(int seed)
    {
        if (ball == null || ball.gameState != SnowBall.STATE.DIE || RunTape.isReplaying) return;
        ball.playWorld(seed);
    }

    void watchReplay()
    {
        if (ball == null || ball.gameState != SnowBall.STATE.DIE || recorder?.last == null || viewer == null) return;
        viewer.open(recorder.last);
    }

    void playAgain()
    {
        if (ball == null || ball.gameState != SnowBall.STATE.DIE) return;
        if (RunTape.isReplaying) { viewer?.close(); return; }
        ball.playWorldAgain();
    }

    public static ResultReplayRow build(RectTransform dieRoot, SnowBall ball, RunRecorder recorder, ReplayViewer viewer, SeedDialog seedDialog)
    {
        // under the left card, clear of the banner at the right (the canvas is 800 × 450 units)
        var row = UiFactory.rect("ReplayRow", dieRoot);
        row.place(new Vector2(0.5f, 0.5f), new Vector2(ROW_WIDTH, 26), new Vector2(-376 + ROW_WIDTH / 2f, DieScreen.ABOVE_BANNER - 195 - 20));
        var c = row.sceneObject.AddComponent<ResultReplayRow>();
        c.ball = ball; c.recorder = recorder; c.viewer = viewer; c.seedDialog = seedDialog;
        c.watch = SecondaryButton.create(row, "WatchReplay", "REPLAY_WATCH", IconKind.Play, new Vector2(0, 0.5f), new Vector2(126, 26), Vector2.Zero);
        c.again = SecondaryButton.create(row, "PlayWorldAgain", "REPLAY_AGAIN", IconKind.Retry, new Vector2(0, 0.5f), new Vector2(164, 26), new Vector2(132, 0));
        var badge = UiFactory.button("WorldBadge", row, MenuStyle.glass, Sprite.pill);
        badge.GetComponent<RectTransform>()!.place(new Vector2(1, 0.5f), new Vector2(BADGE_WIDTH, 24), Vector2.Zero);
        c.world = Label.shadowed(Label.plain(badge, "", WORLD_FONT, MenuStyle.white, TextAnchor.MiddleCenter, bold: true), -1f);
        c.world.rectTransform.stretch(5, 0, 5, 0);
        // a long number is drawn smaller rather than on a second line
        c.world.horizontalOverflow = HorizontalWrapMode.Overflow;
        c.world.shrinkToFit = true;
        c.choose = badge;
        c.watch.onClick.AddListener(c.watchReplay);
        c.again.onClick.AddListener(c.playAgain);
        badge.onClick.AddListener(c.chooseWorld);
        seedDialog.play = c.playChosen;
        return c;
    }

    const int WORLD_FONT = 11;
    const float BADGE_WIDTH = 112f;

    /// <summary>From the left card's left edge to the banner's.</summary>
    public const float ROW_WIDTH = 414f;
}
