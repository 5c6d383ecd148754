using System.Globalization;
using PowderRun.Player;

namespace PowderRun.Replay;

/// <summary>
/// <c>--replay FILE</c>: the file is read at start-up (a refused one is reported and the game starts
/// without it); in the game scene this component starts the replay once the scene is up. Headless, the
/// replay runs to its end and <see cref="report"/> prints whether it ended as recorded.
/// </summary>
public sealed class ReplayLaunch : Component
{
    /// <summary>The record read from the command line, until it has been played.</summary>
    public static RunRecord? pending { get; private set; }
    public static string? pendingPath { get; private set; }
    /// <summary>Why the file was refused ("name.prr: the reason"), for the window's notice.</summary>
    public static string? refusal { get; private set; }
    /// <summary>The reason alone, as the log and standard error give it.</summary>
    static string refusedLine(string path, string reason) => "Replay " + Path.GetFileName(path) + " refused: " + reason;

    public ReplayPlayer? player;
    public ReplayViewer? viewer;
    bool begun;

    /// <summary>Reads the file; false (with the reason on standard error and in the log) when it is refused.</summary>
    public static bool prepare(string path)
    {
        try
        {
            pending = ReplayFile.load(path);
            pendingPath = path;
            Log.Line("Replay " + path + ": world " + pending.seed + ", " + pending.result);
            return true;
        }
        catch (ReplayFileException e)
        {
            pending = null;
            pendingPath = null;
            refusal = Path.GetFileName(path) + " " + e.Message;
            var line = refusedLine(path, e.Message);
            Console.Error.WriteLine("PowderRun: " + line);
            Log.Line(line);
            return false;
        }
    }

    /// <summary>Forgets the file read from the command line and any refusal (tests).</summary>
    internal static void forget()
    {
        pending = null;
        pendingPath = null;
        refusal = null;
    }

    public override void Update()
    {
        if (begun || pending == null || player == null || !SnowBall.hasInstance) return;
        // the scene's own first world is placed first; the replay then builds its own
        if (SnowBall.instance.gameState == SnowBall.STATE.INIT) return;
        begun = true;
        if (viewer != null) viewer.open(pending);
        else player.begin(pending);
        if (!Engine.hasWindow) player.finished = () => Engine.Quit();
    }

    /// <summary>Prints how the headless re-run ended against the record; 0 when it ended as recorded, 1 otherwise.</summary>
    public static int report()
    {
        var r = pending!;
        var played = RunTape.playedResult;
        bool same = ReplayPlayer.matches(r, played);
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine("replay " + Path.GetFileName(pendingPath) + ": world " + r.seed.ToString(ci) + ", " + r.seconds.ToString("0.0", ci) + " s");
        Console.WriteLine("  recorded: " + r.result);
        Console.WriteLine("  re-run:   " + (played?.ToString() ?? "did not end"));
        Console.WriteLine("  largest distance from the recorded ball: " + RunTape.maxDeviation.ToString("0.######", ci) + " m over "
            + RunTape.samplesCompared.ToString(ci) + " samples" + (RunTape.firstDeviationStep >= 0 ? " (first off at step " + RunTape.firstDeviationStep.ToString(ci) + ")" : ""));
        Console.WriteLine(same ? "  verified: the re-run ends as recorded" : "  NOT verified: the re-run ends differently");
        return same ? 0 : 1;
    }
}
