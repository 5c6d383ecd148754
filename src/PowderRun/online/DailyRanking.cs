using System.Globalization;

namespace PowderRun.Online;

/// <summary>
/// The daily distribution's client, beside <see cref="RegisterMeter"/>'s all-time one: uploads the meters
/// of a daily run for its UTC day and fetches a day's distribution into the same <see cref="JsonResult"/>
/// the all-time chart draws (a histogram shows it through its result source, e.g.
/// <c>() => DailyRanking.instance.resultFor(day)</c>). Nothing here is ever waited for by a frame. A run
/// that could not be sent (no address, no answer, a server fault or the insert limit) is kept in the store
/// and sent when the client next starts, as long as the service still takes runs for its day; a refused run
/// is not sent again.
/// </summary>
public sealed class DailyRanking : Component
{
    public const string INSERT_PATH = "/daily/insert";
    public const string RESULT_PATH = "/daily/result";

    /// <summary>Store key of the daily runs not sent yet: "YYYY-MM-DD:meters" joined with ",".</summary>
    public const string UNSENT_KEY = "unsentDailyMeters";
    public const int MAX_UNSENT = 20;

    /// <summary>How many days' distributions are kept in memory; the oldest day gives way.</summary>
    public const int MAX_DAYS_KEPT = 8;

    static DailyRanking? _instance;

    /// <summary>The scene's daily client; reading it before one was created throws.</summary>
    public static DailyRanking instance => _instance ?? throw new InvalidOperationException("DailyRanking has not been created in this scene");
    public static bool hasInstance => _instance != null;

    /// <summary>The service address when no --ranking-url was given: the embedded service's once it listens. Scene configuration.</summary>
    public Func<string?>? addressProvider = static () => EmbeddedRankingService.currentAddress();

    public float requestTimeoutSeconds = 10f;
    /// <summary>How long a fetch (and the resending of kept runs) waits for the service to have an address.</summary>
    public float addressWaitSeconds = 20f;

    /// <summary>The clock that says which day it is (tests set it).</summary>
    public Func<DateTime> utcNow = static () => DateTime.UtcNow;

    readonly Dictionary<DateOnly, JsonResult> results = new();
    readonly List<DailyFetch> pending = new();

    /// <summary>Today in UTC: the day of the daily mountain.</summary>
    public DateOnly today => DateOnly.FromDateTime(utcNow().ToUniversalTime());

    public static string dateText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public override void Awake()
    {
        _instance = this;
        StartTask(sendUnsent());
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        // the tasks stop with the component: a fetch still under way ends here rather than never
        foreach (var f in pending)
            if (!f.isDone) f.finish(null, "the daily ranking client was closed");
        pending.Clear();
    }

    /// <summary>The service's base address (no trailing slash), or null when none is known.</summary>
    public string? address()
    {
        var a = Engine.options.rankingUrl;
        if (string.IsNullOrWhiteSpace(a)) a = addressProvider?.Invoke();
        if (string.IsNullOrWhiteSpace(a)) return null;
        return a.Trim().TrimEnd('/');
    }

    /// <summary>The last distribution fetched for <paramref name="day"/> in this scene, or null.</summary>
    public JsonResult? resultFor(DateOnly day) => results.GetValueOrDefault(day);

    /// <summary>Starts fetching the distribution of <paramref name="day"/>. On success it is also kept for
    /// <see cref="resultFor"/>; a failure leaves what was kept before.</summary>
    public DailyFetch fetch(DateOnly day)
    {
        var f = new DailyFetch(day);
        pending.RemoveAll(static p => p.isDone);
        pending.Add(f);
        StartTask(download(f));
        return f;
    }

    /// <summary>Starts the upload of a daily run of <paramref name="meter"/> meters on the mountain of <paramref name="day"/>.</summary>
    public void Register(DateOnly day, int meter) => StartTask(upload(day, meter));

    IEnumerator download(DailyFetch f)
    {
        string? baseUrl = null;
        foreach (var step in waitForAddress(a => baseUrl = a)) yield return step;
        if (baseUrl == null)
        {
            Log.Line("Daily ranking has no address; " + dateText(f.day) + " not fetched");
            f.finish(null, "no ranking service address");
            yield break;
        }
        var request = HttpRequest.get(baseUrl + RESULT_PATH + "?date=" + dateText(f.day), requestTimeoutSeconds);
        yield return request;
        if (!request.succeeded)
        {
            Log.Line("Daily ranking download of " + dateText(f.day) + " failed: " + request.error);
            f.finish(null, request.error);
            yield break;
        }
        var decoded = RegisterMeter.decode(request.text, out string? why);
        if (decoded == null)
        {
            Log.Line("Daily ranking of " + dateText(f.day) + " unusable: " + why);
            f.finish(null, why);
            yield break;
        }
        keep(f.day, decoded);
        Log.Line("Daily ranking of " + dateText(f.day) + ": " + decoded.data!.Length + " bins");
        f.finish(decoded, null);
    }

    void keep(DateOnly day, JsonResult r)
    {
        results[day] = r;
        if (results.Count > MAX_DAYS_KEPT) results.Remove(results.Keys.Min());
    }

    /// <summary>Steps frames until an address is known or <see cref="addressWaitSeconds"/> have passed; hands the address (or null) to <paramref name="found"/>.</summary>
    IEnumerable<object?> waitForAddress(Action<string?> found)
    {
        float since = Time.unscaledTime;
        string? a;
        while ((a = address()) == null && Time.unscaledTime - since < addressWaitSeconds) yield return null;
        found(a);
    }

    IEnumerator upload(DateOnly day, int meter)
    {
        var baseUrl = address();
        if (baseUrl == null)
        {
            Log.Line("Daily run upload postponed (no ranking service address): " + dateText(day) + " " + meter);
            keepUnsent(day, meter);
            yield break;
        }
        var fields = new Dictionary<string, string>
        {
            ["date"] = dateText(day),
            ["meter"] = meter.ToString(CultureInfo.InvariantCulture),
        };
        var request = HttpRequest.postForm(baseUrl + INSERT_PATH, fields, requestTimeoutSeconds);
        Log.Line("Daily run upload: " + dateText(day) + " " + meter);
        yield return request;
        if (request.succeeded) yield break;
        // no answer, a server fault or the insert limit may pass; a refusal of this run would only repeat
        int status = request.statusCode;
        bool transient = status == 0 || status == 429 || status >= 500;
        Log.Line("Daily run upload failed" + (transient ? ", kept for later: " : ": ") + request.error);
        if (transient) keepUnsent(day, meter);
    }

    IEnumerator sendUnsent()
    {
        if (!Prefs.HasKey(UNSENT_KEY)) yield break;
        string? baseUrl = null;
        foreach (var step in waitForAddress(a => baseUrl = a)) yield return step;
        if (baseUrl == null) yield break;
        var pending = readUnsent();
        Prefs.DeleteKey(UNSENT_KEY);
        if (pending.Count == 0) yield break;
        var now = today;
        int sent = 0;
        foreach (var (day, meter) in pending)
        {
            // the service takes runs for yesterday, today and tomorrow only
            if (day < now.AddDays(-1) || day > now.AddDays(1))
            {
                Log.Line("Daily run of " + dateText(day) + " dropped: that day no longer takes runs");
                continue;
            }
            StartTask(upload(day, meter));
            sent++;
        }
        if (sent > 0) Log.Line("Sending " + sent + " earlier daily run(s) to the ranking service");
    }

    static List<(DateOnly day, int meter)> readUnsent()
    {
        var list = new List<(DateOnly, int)>();
        foreach (var piece in Prefs.GetString(UNSENT_KEY, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = piece.IndexOf(':');
            if (colon < 0) continue;
            if (DateOnly.TryParseExact(piece[..colon], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                && int.TryParse(piece[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int m))
                list.Add((day, m));
        }
        return list;
    }

    static void keepUnsent(DateOnly day, int meter)
    {
        var list = readUnsent();
        list.Add((day, meter));
        if (list.Count > MAX_UNSENT) list.RemoveRange(0, list.Count - MAX_UNSENT);
        Prefs.SetString(UNSENT_KEY, string.Join(",", list.Select(static e => dateText(e.day) + ":" + e.meter.ToString(CultureInfo.InvariantCulture))));
    }
}
