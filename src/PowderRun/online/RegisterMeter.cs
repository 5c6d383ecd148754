using System.Globalization;

namespace PowderRun.Online;

/// <summary>
/// The ranking service's client: fetches the distribution of all players' distances once per scene
/// and uploads each finished run's meters. Neither exchange is ever waited for, and failures only
/// log: a failed fetch keeps the distribution held before, and a run that could not be sent is kept
/// in the store and sent when the client next starts.
/// </summary>
public sealed class RegisterMeter : Component
{
    public const string INSERT_PATH = "/insert.php";
    public const string RESULT_PATH = "/result.php";

    /// <summary>Store key of the runs that could not be sent yet (meters joined with ",").</summary>
    public const string UNSENT_KEY = "unsentMeters";
    /// <summary>How many unsent runs are kept; older ones give way to newer.</summary>
    public const int MAX_UNSENT = 20;

    // what a distribution may be: a few dozen bins is the norm; anything far beyond is a faulty or hostile server
    /// <summary>The largest ranking answer read (a thousand bins take about 10 KB).</summary>
    public const int MAX_ANSWER_BYTES = 64 * 1024;
    /// <summary>The most bins accepted; the chart draws fewer still (it merges bins to fit its width).</summary>
    public const int MAX_BINS = 1000;
    /// <summary>The widest bin and the farthest first edge accepted, in meters.</summary>
    public const int MAX_STEP = 1_000_000, MAX_START = 10_000_000;

    static bool addressAnnounced;

    static RegisterMeter? _instance;

    /// <summary>The scene's ranking client; reading it before one was created throws.</summary>
    public static RegisterMeter instance => _instance ?? throw new InvalidOperationException("RegisterMeter has not been created in this scene");
    public static bool hasInstance => _instance != null;

    /// <summary>The last distribution decoded, for the histogram; null until one arrived.</summary>
    public static JsonResult? jsonResult { get; internal set; }

    /// <summary>
    /// The service address to use when no --ranking-url was given (the embedded service's, which is
    /// known only once it listens; null until then). Scene configuration.
    /// </summary>
    public Func<string?>? addressProvider;

    public float requestTimeoutSeconds = 10f;
    /// <summary>How long the fetch waits for the service to have an address before giving up.</summary>
    public float addressWaitSeconds = 20f;

    public override void Awake()
    {
        _instance = this;
        StartTask(download());
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The service's base address (scheme and host, no trailing slash), or null when none is known.</summary>
    public string? address()
    {
        var a = Engine.options.rankingUrl;
        if (string.IsNullOrWhiteSpace(a)) a = addressProvider?.Invoke();
        if (string.IsNullOrWhiteSpace(a)) return null;
        return a.Trim().TrimEnd('/');
    }

    /// <summary>Starts the upload of a finished run's meters.</summary>
    public void Register(int meter) => StartTask(upload(meter));

    IEnumerator download()
    {
        float since = Time.unscaledTime;
        string? baseUrl;
        while ((baseUrl = address()) == null)
        {
            if (Time.unscaledTime - since >= addressWaitSeconds)
            {
                Log.Line("Ranking service has no address; distribution not fetched");
                yield break;
            }
            yield return null;
        }

        // runs a previous session could not send go first, now that there is somewhere to send them
        sendUnsent();

        if (!addressAnnounced && !string.IsNullOrWhiteSpace(Engine.options.rankingUrl)) Log.Notice("Ranking service: " + baseUrl);
        addressAnnounced = true;
        var request = HttpRequest.get(baseUrl + RESULT_PATH, requestTimeoutSeconds, MAX_ANSWER_BYTES);
        yield return request;
        if (!request.succeeded)
        {
            Log.Debug("Json Decode Error!");
            Log.Line("Ranking download failed: " + request.error);
            yield break;
        }
        var decoded = decode(request.text, out string? why);
        if (decoded == null)
        {
            Log.Debug("Json Decode Error!");
            Log.Line("Ranking distribution unusable: " + why);
            yield break;
        }
        jsonResult = decoded;
        Log.Debug("Json Decode Success! ", decoded.data!.Length);
    }

    /// <summary>The distribution in <paramref name="body"/>, or null with the reason.</summary>
    internal static JsonResult? decode(string body, out string? why)
    {
        JsonResult r;
        try { r = JsonReader.fill<JsonResult>(body); }
        catch (JsonFormatException e)
        {
            why = e.Message;
            return null;
        }
        // without bins there is nothing to draw, and the chart would divide by their count
        if (r.data == null || r.data.Length == 0)
        {
            why = "no \"data\" bins";
            return null;
        }
        why = r.data.Length > MAX_BINS ? r.data.Length + " bins (at most " + MAX_BINS + " accepted)"
            : r.step <= 0 || r.step > MAX_STEP ? "bin width " + r.step + " outside 1 … " + MAX_STEP
            : r.start < 0 || r.start > MAX_START ? "first bin at " + r.start + " outside 0 … " + MAX_START
            : null;
        if (why != null) return null;
        // a share or count below zero draws as an empty bar
        for (int i = 0; i < r.data.Length; i++)
            if (!(r.data[i] >= 0f)) r.data[i] = 0f;
        return r;
    }

    IEnumerator upload(int meter)
    {
        var baseUrl = address();
        if (baseUrl == null)
        {
            Log.Line("Meter upload postponed (no ranking service address): " + meter);
            keepUnsent(meter);
            yield break;
        }
        var fields = new Dictionary<string, string> { ["meter"] = meter.ToString(CultureInfo.InvariantCulture) };
        var request = HttpRequest.postForm(baseUrl + INSERT_PATH, fields, requestTimeoutSeconds);
        Log.Line("Meter upload: " + meter);
        yield return request;
        if (request.succeeded)
        {
            // the next result screen's chart then counts this run too
            StartTask(download());
            yield break;
        }
        // no answer or a server fault may pass; a refusal of this value would only repeat
        bool transient = request.statusCode == 0 || request.statusCode >= 500;
        Log.Line("Meter upload failed" + (transient ? ", kept for later: " : ": ") + request.error);
        if (transient) keepUnsent(meter);
    }

    void sendUnsent()
    {
        var pending = readUnsent();
        if (pending.Count == 0) return;
        Prefs.DeleteKey(UNSENT_KEY);
        Log.Line("Sending " + pending.Count + " earlier run(s) to the ranking service");
        // each one that fails again goes back into the store
        foreach (int m in pending) StartTask(upload(m));
    }

    internal static List<int> readUnsent()
    {
        var list = new List<int>();
        foreach (var piece in Prefs.GetString(UNSENT_KEY, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) && m >= 0) list.Add(m);
        return list;
    }

    static void keepUnsent(int meter)
    {
        var list = readUnsent();
        list.Add(meter);
        if (list.Count > MAX_UNSENT) list.RemoveRange(0, list.Count - MAX_UNSENT);
        Prefs.SetString(UNSENT_KEY, string.Join(",", list.Select(static m => m.ToString(CultureInfo.InvariantCulture))));
    }
}
