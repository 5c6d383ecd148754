using System.Globalization;
using PowderRun.Online;
using PowderRun.Progression;
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Language;
using PowderRun.UI.Result;
using PowderRun.World;

namespace PowderRun.Player;

/// <summary>
/// The daily mountain: "Daily run" on the main menu builds the world of today's seed (<see cref="DailySeed"/>,
/// the same for everyone that UTC day) under the white flash and starts the run; Retry stays on it, the
/// menu leaves it. At each death on it the day's best is kept, the result chart shows the day's
/// distribution with the player's place in it ("better than 73 % of today's runs"), and when the result
/// screen is left the run goes to the daily ranking. The main menu's card shows the day's best.
/// </summary>
public sealed class DailyRun : Component
{
    // scene configuration
    public SnowBall? ball;
    public WorldManager? world;
    public CanvasAnimation? screens;
    public HistogramView? histogram;
    public DailyRanking? ranking;
    /// <summary>The result chart's place line and the main menu card's second line.</summary>
    public Text? placeLine, menuLine;
    /// <summary>The clock that says which day it is (tests set it).</summary>
    public Func<DateTime> utcNow = static () => DateTime.UtcNow;

    /// <summary>The run (or the world waiting for it) is on the daily mountain.</summary>
    public bool active { get; private set; }
    /// <summary>The day of the daily mountain being played.</summary>
    public DateOnly day { get; private set; }

    Func<JsonResult?>? normalSource;
    DailyFetch? fetch;
    SnowBall.STATE lastState = SnowBall.STATE.INIT;
    ScreenType lastScreen = (ScreenType)(-1);
    int diedAt = -1;
    bool entering;

    static readonly WaitSeconds flashWait = new(1f);

    public DateOnly today => DailySeed.dayOf(utcNow());

    public override void Start()
    {
        if (ball != null) ball.restartSeed = seedForRestart;
        normalSource = histogram?.resultSource;
    }

    /// <summary>Builds today's mountain and starts a run on it (from the waiting ball on the main menu).</summary>
    public void play()
    {
        var b = ball;
        if (b == null || world == null || screens == null || entering) return;
        if (b.gameState != SnowBall.STATE.READY || screens.current != ScreenType.MAIN || !screens.animationDone) return;
        day = today;
        StartTask(enter(b, world));
    }

    IEnumerator enter(SnowBall b, WorldManager w)
    {
        entering = true;
        screens!.setScreen(ScreenType.GAME, AnimationType.GOTO_MAIN, 2f);
        // the white overlay is opaque from here on: the new world appears unseen
        yield return flashWait;
        entering = false;
        if (b.gameState != SnowBall.STATE.READY) yield break;
        begin();
        b.transform.position = SnowBall.PLACEMENT_POINT;
        b.size = SnowBall.START_SIZE;
        b.updateSnowballSize();
        b.fastRestartFlag = true;
        b.gameState = SnowBall.STATE.INIT;
        w.init(DailySeed.of(day));
        Log.Line("Daily run " + DailyRanking.dateText(day));
    }

    void begin()
    {
        active = true;
        if (histogram != null && ranking != null)
        {
            var r = ranking;
            var d = day;
            histogram.resultSource = () => r.resultFor(d);
        }
    }

    void leave()
    {
        active = false;
        fetch = null;
        if (histogram != null && normalSource != null) histogram.resultSource = normalSource;
        setText(placeLine, "");
    }

    // the ball asks at each restart: Retry stays on the daily mountain, the menu leaves it
    int? seedForRestart(bool intoRun)
    {
        if (!active) return null;
        if (intoRun) return DailySeed.of(day);
        leave();
        return null;
    }

    public override void LateUpdate()
    {
        var b = ball;
        if (b != null)
        {
            var state = b.gameState;
            if (state != lastState)
            {
                var was = lastState;
                lastState = state;
                if (active && state == SnowBall.STATE.DIE) died(b.meters);
                else if (was == SnowBall.STATE.DIE && diedAt >= 0 && (state == SnowBall.STATE.INIT || state == SnowBall.STATE.READY))
                {
                    // the result screen was left: the run (with any revive) is over
                    ranking?.Register(day, diedAt);
                    diedAt = -1;
                }
            }
        }
        if (fetch != null && fetch.isDone) fetched(fetch);
        var screen = screens?.current ?? ScreenType.MAIN;
        if (screen != lastScreen)
        {
            lastScreen = screen;
            if (screen == ScreenType.MAIN) showMenuLine();
        }
    }

    void died(int meters)
    {
        diedAt = meters;
        if (DailyBest.keep(day, meters)) BannerNews.changed();
        setText(placeLine, localized("DAILY_WAITING"));
        fetch = ranking?.fetch(day);
        if (fetch == null) setText(placeLine, localized("DAILY_OFFLINE"));
    }

    void fetched(DailyFetch f)
    {
        fetch = null;
        if (!active || ball == null || ball.gameState != SnowBall.STATE.DIE) return;
        setText(placeLine, placeText(f, diedAt));
        histogram?.Show(diedAt);
    }

    /// <summary>The result chart's line for a run of <paramref name="meters"/> against the day's fetched runs.</summary>
    public static string placeText(DailyFetch f, int meters)
    {
        if (!f.succeeded) return localized("DAILY_OFFLINE");
        // the run goes to the ranking only once the result screen is left, so the day's runs are all others'
        var percent = RankingPlace.percentBelow(f.result, meters);
        if (percent is not int p) return localized("DAILY_FIRST");
        return localized("DAILY_PLACE").Replace("{}", p.ToString(CultureInfo.InvariantCulture));
    }

    void showMenuLine()
    {
        var best = DailyBest.of(today);
        setText(menuLine, best is int m
            ? localized("DAILY_BEST").Replace("{}", m.ToString(CultureInfo.InvariantCulture))
            : localized("DAILY_NO_BEST"));
    }

    static void setText(Text? t, string s) { if (t != null) t.text = s; }

    static string localized(string key) => LangManager.hasInstance ? LangManager.instance.getLocalizedString(key) : key;
}
