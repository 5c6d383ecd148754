using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Language;

namespace PowderRun.Tutorial;

/// <summary>
/// The tutorial's script: eight lessons, each bound to a forward distance on the course and to the
/// messages it shows. When the ball passes a lesson's distance the ball is brought to rest and the
/// lesson's messages are shown one at a time on the message panel (the scene's
/// <see cref="ScreenType.CALIB_SETTINGS"/> screen); a tap advances. The last message of the last
/// lesson marks the tutorial as done and goes back to the loading scene, which then opens the game.
/// The course generator and the ball ask it which lesson a distance belongs to.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string DONE_KEY = "tutorial";
    public const string HUB_SCENE = "Hub";
    /// <summary>Taps closer than this to the last message change are ignored.</summary>
    public const float SKIP_DELAY = 1f;
    /// <summary>Messages after a lesson's first fade in over this long.</summary>
    public const float FADE_IN = 1.5f;
    /// <summary>Where a restarted first lesson puts the ball: where a new ball is placed.</summary>
    public const float FIRST_LESSON_Z = 1f;

    /// <summary>The course: start distance and message keys of each lesson, in order.</summary>
    public static readonly (float z, string[] keys)[] SCRIPT =
    {
        (0f, new[] { "WELCOME", "INCHARGEOF", "PRESSLEFT" }),
        (150f, new[] { "WATCHOUT" }),
        (400f, new[] { "GETSBIGGER" }),
        (500f, new[] { "BIGENOUGH" }),
        (600f, new[] { "GETSSMALL" }),
        (700f, new[] { "TOOSMALL" }),
        (900f, new[] { "COLLSTAR" }),
        (1100f, new[] { "READYTOGO", "HOWFAR", "GOODLUCK" }),
    };

    static TutorialManager? _instance;
    public static TutorialManager instance => _instance ?? throw new InvalidOperationException("TutorialManager.instance is not set: the scene has no tutorial script");
    public static bool hasInstance => _instance != null;

    // scene configuration
    public ITutorialBall? snowball;
    public Text? text;
    public ObjectTemplate? whiteFx;

    // state
    public int phase;
    public readonly List<List<string>> allMessages = new();
    /// <summary>Each lesson's messages as registered (a restarted lesson shows them again).</summary>
    readonly List<string[]> lessonKeys = new();
    public readonly List<float> allPositions = new();
    public List<string>? currentMsg;
    public float dontSkipUntil;

    GameTask? fading;

    public override void Awake()
    {
        _instance = this;
        // the course is laid out by distance from the first row on, so the table exists from creation
        for (int i = 0; i < SCRIPT.Length; i++)
        {
            RegisterText(SCRIPT[i].keys);
            RegisterPosition(SCRIPT[i].z);
        }
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void Start() => StartTask(firstLesson());

    IEnumerator firstLesson()
    {
        yield return WaitEndOfFrame.instance;
        DoPhase(0);
    }

    public void RegisterText(string[] keys)
    {
        allMessages.Add(new List<string>(keys));
        lessonKeys.Add(keys);
    }
    public void RegisterPosition(float z) => allPositions.Add(z);

    /// <summary>The lesson a forward distance belongs to: the last whose start is at most <paramref name="z"/>; −1 before the first.</summary>
    public int getPhase(float z) => phaseIn(allPositions, z);

    public float getPhaseZ(int p) => allPositions[p];

    /// <summary>The lesson of <paramref name="z"/> by the running script, or by the standard course when no script runs (world tools, tests).</summary>
    public static int phaseAt(float z) => _instance != null ? _instance.getPhase(z) : standardPhase(z);

    public static float phaseStartAt(int p) => _instance != null ? _instance.getPhaseZ(p) : SCRIPT[p].z;

    static int standardPhase(float z)
    {
        int p = -1;
        for (int i = 0; i < SCRIPT.Length; i++) if (SCRIPT[i].z <= z) p = i;
        return p;
    }

    static int phaseIn(List<float> starts, float z)
    {
        int p = -1;
        for (int i = 0; i < starts.Count; i++) if (starts[i] <= z) p = i;
        return p;
    }

    public override void Update()
    {
        if (snowball == null) return;
        // lessons are entered forwards only; one passed over in a single frame is never shown
        int p = getPhase(snowball.position.Z);
        if (phase < p) DoPhase(p);
    }

    public void DoPhase(int p)
    {
        phase = p;
        ShowMessage(allMessages[p]);
        snowball?.pause();
        if (p == 7)
        {
            if (whiteFx != null)
            {
                var fx = whiteFx.Instantiate();
                fx.GetComponent<SelfDestroy>()?.PreventDestroy();
            }
            snowball?.pause();
        }
        if (p == 2) snowball?.resetSize();
    }

    public void ShowMessage(List<string> keys)
    {
        currentMsg = keys;
        if (CanvasAnimation.hasInstance) CanvasAnimation.instance.setScreen(ScreenType.CALIB_SETTINGS, AnimationType.BLUR_ON, 1f);
        if (text != null)
        {
            // a lesson whose messages were used up shows nothing
            text.text = keys.Count > 0 ? localized(keys[0]) : "";
            if (phase == 7) text.color = new ColorF(0f, 0f, 0f, 1f);
        }
        dontSkipUntil = Time.time + SKIP_DELAY;
    }

    /// <summary>The panel's tap: the next message, or close the panel; after the very last message, the game.</summary>
    public void ShowNext()
    {
        if (currentMsg == null || currentMsg.Count == 0 || Time.time < dontSkipUntil) return;
        currentMsg.RemoveAt(0);
        if (currentMsg.Count > 0)
        {
            if (text != null) text.text = localized(currentMsg[0]);
            TextSmoothlyShow();
        }
        else if (phase == 7)
        {
            Prefs.SetInt(DONE_KEY, 1);
            Log.Line("Tutorial done");
            SceneManager.LoadScene(HUB_SCENE);
        }
        else
        {
            if (CanvasAnimation.hasInstance) CanvasAnimation.instance.setScreen(ScreenType.MAIN, AnimationType.BLUR_OFF, 1f);
            snowball?.resume();
        }
        dontSkipUntil = Time.time + SKIP_DELAY;
    }

    /// <summary>
    /// The pause's "Restart lesson": the ball back at the start of the current lesson (the first at the
    /// placement point), whole and at the lesson's size, and the lesson's messages shown again.
    /// </summary>
    public void restartLesson()
    {
        int p = Math.Clamp(phase, 0, allMessages.Count - 1);
        if (p < 0) return;
        StopTask(fading);
        if (text != null) text.color = text.color with { a = 1f };
        allMessages[p] = new List<string>(lessonKeys[p]);
        float z = p == 0 ? MathF.Max(getPhaseZ(0), FIRST_LESSON_Z) : getPhaseZ(p);
        Log.Line("Tutorial: lesson " + p + " restarted");
        snowball?.restartAt(z, p == 4);
        DoPhase(p);
    }

    /// <summary>The pause's "Skip tutorial": stored as done, like the end of the last lesson, and on to the game.</summary>
    public void skip()
    {
        Prefs.SetInt(DONE_KEY, 1);
        Log.Line("Tutorial skipped");
        SceneManager.LoadScene(HUB_SCENE);
    }

    /// <summary>Whether a tap now would be taken (the message may be skipped).</summary>
    public bool canSkip => currentMsg is { Count: > 0 } && Time.time >= dontSkipUntil;

    /// <summary>Fades the message text in from transparent over 1.5 s, keeping its colour.</summary>
    public void TextSmoothlyShow()
    {
        StopTask(fading);
        fading = StartTask(fadeIn());
    }

    IEnumerator fadeIn()
    {
        float t0 = Time.time;
        if (text != null) text.color = text.color with { a = 0f };
        while (Time.time < t0 + FADE_IN)
        {
            yield return WaitEndOfFrame.instance;
            if (text != null) text.color = text.color with { a = Mathf.Clamp01((Time.time - t0) / FADE_IN) };
        }
        if (text != null) text.color = text.color with { a = 1f };
    }

    // a message may name keys ({steer}): the glyphs of the device in use
    static string localized(string key) => LangManager.hasInstance ? KeyHint.compose(LangManager.instance.getLocalizedString(key), InputGlyphs.gamepad) : key;
}
