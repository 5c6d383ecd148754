using System.Globalization;
using PowderRun.Player;
using PowderRun.Replay;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// A row under the result screen's cards: "Watch replay" (the run just ended, from its start) and
/// "Play this world again" with the world's number (the same seed as <c>--seed</c> takes).
/// </summary>
public sealed class ResultReplayRow : Component
{
    public SnowBall? ball;
    public RunRecorder? recorder;
    public ReplayViewer? viewer;
    public Button? watch, again;
    public Text? world;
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

    public static ResultReplayRow build(RectTransform dieRoot, SnowBall ball, RunRecorder recorder, ReplayViewer viewer)
    {
        // under the cards (the canvas is 800 × 450 units)
        var row = UiFactory.rect("ReplayRow", dieRoot);
        row.place(new Vector2(0.5f, 0.5f), new Vector2(520, 26), new Vector2(-14, DieScreen.ABOVE_BANNER - 195 - 17));
        var c = row.sceneObject.AddComponent<ResultReplayRow>();
        c.ball = ball; c.recorder = recorder; c.viewer = viewer;
        c.watch = SecondaryButton.create(row, "WatchReplay", "REPLAY_WATCH", IconKind.Play, new Vector2(0, 0.5f), new Vector2(150, 26), new Vector2(75, 0));
        c.again = SecondaryButton.create(row, "PlayWorldAgain", "REPLAY_AGAIN", IconKind.Retry, new Vector2(0, 0.5f), new Vector2(200, 26), new Vector2(160 + 100, 0));
        var badge = UiFactory.image("WorldBadge", row, MenuStyle.glass, Sprite.pill);
        badge.raycastTarget = false;
        badge.rectTransform.place(new Vector2(1, 0.5f), new Vector2(140, 22), new Vector2(-70, 0));
        c.world = Label.shadowed(Label.plain(badge, "", 11, MenuStyle.white, TextAnchor.MiddleCenter, bold: true), -1f);
        c.world.rectTransform.stretch();
        c.watch.onClick.AddListener(c.watchReplay);
        c.again.onClick.AddListener(c.playAgain);
        return c;
    }
}
