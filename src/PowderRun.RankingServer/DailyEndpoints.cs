/*
 * Serves the HTTP requests that store a run for one day and read one day's distribution. Both
 * handlers carry an error text along their checks; the first one set is answered as 400 before the
 * store or the cache is touched. Form reading, the meter's rules and the storing itself come from
 * InsertEndpoint, the day's rules from DailyDate and the cached answers from DailyDistributions.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace PowderRun.RankingServer;

/// <summary>
/// The daily distribution beside the all-time one. POST /daily/insert takes the form fields "date" (a UTC
/// date, YYYY-MM-DD, yesterday to tomorrow) and "meter" (as /insert.php); GET /daily/result?date=YYYY-MM-DD
/// answers that day's distribution in the shape of /result.php. Refusals are 400 with a short reason.
/// </summary>
static class DailyEndpoints
{
    public const string INSERT_PATH = "/daily/insert";
    public const string RESULT_PATH = "/daily/result";

    public static async Task Insert(HttpContext ctx, IRunStore store, TimeProvider clock, ILogger log)
    {
        var (form, error) = await InsertEndpoint.ReadForm(ctx.Request, ctx.RequestAborted);
        DateOnly day = default;
        int meter = 0;
        // A null form means that error already holds the reason. The meter is checked before the
        // date, so a request with both wrong hears only about the meter.
        if (form != null)
        {
            (meter, error) = InsertEndpoint.Meter(form);
            if (error == null) (day, error) = date(InsertEndpoint.Single(form, "date"));
            if (error == null) error = DailyDate.CheckInsert(day, DailyDate.Today(clock));
        }
        if (error != null)
        {
            await Reply.Text(ctx, StatusCodes.Status400BadRequest, error);
            return;
        }
        await InsertEndpoint.Store(ctx, log, ct => store.InsertDailyAsync(day, meter, ct));
    }

    public static async Task Result(HttpContext ctx, DailyDistributions daily, TimeProvider clock)
    {
        string text = "";
        string? error = null;
        if (!ctx.Request.Query.TryGetValue("date", out var values) || values.Count == 0) error = "missing parameter 'date'";
        else if (values.Count > 1) error = "more than one parameter 'date'";
        else text = values[0] ?? "";
        DateOnly day;
        (day, error) = date((text, error));
        // Read once, so that the range check and the cache's pruning use the same day even when
        // midnight passes between them.
        var today = DailyDate.Today(clock);
        if (error == null) error = DailyDate.CheckResult(day, today);
        if (error != null)
        {
            await Reply.Text(ctx, StatusCodes.Status400BadRequest, error);
            return;
        }
        await Reply.Distribution(ctx, await daily.GetAsync(day, today, ctx.RequestAborted));
    }

    /// <summary>
    /// Passes an earlier error through unchanged; the day is then only the default and must not be
    /// used. The text 2023-02-29 has the right form but is refused, as that month has 28 days.
    /// </summary>
    static (DateOnly day, string? error) date((string text, string? error) field)
    {
        if (field.error != null) return (default, field.error);
        return DailyDate.Parse(field.text) is DateOnly d ? (d, null) : (default, "'date' must be a real day written YYYY-MM-DD");
    }
}
