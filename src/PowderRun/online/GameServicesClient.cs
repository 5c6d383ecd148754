namespace PowderRun.Online;

/// <summary>
/// Our own game-services client: the local player signs in, scores go to leaderboards kept on this
/// machine (<see cref="LocalLeaderboard"/>), and the leaderboard screen is opened through
/// <see cref="leaderboardUIRequested"/>, which the UI answers.
/// </summary>
public sealed class GameServicesClient
{
    public sealed class Configuration
    {
        /// <summary>Log every call and its outcome.</summary>
        public bool debugLogging;
        /// <summary>Entries kept per leaderboard.</summary>
        public int leaderboardCapacity = LocalLeaderboard.DEFAULT_CAPACITY;

        public static Configuration defaultConfiguration => new();
    }

    readonly Configuration config;
    readonly Dictionary<string, LocalLeaderboard> boards = new();

    public bool isSignedIn { get; private set; }
    /// <summary>The signed-in player's name (the desktop user's), empty while signed out.</summary>
    public string userName { get; private set; } = "";

    /// <summary>The UI should open the screen of the given leaderboard id.</summary>
    public event Action<string>? leaderboardUIRequested;

    public GameServicesClient(Configuration config) => this.config = config;

    public bool debugLogging { get => config.debugLogging; set => config.debugLogging = value; }

    /// <summary>Signs the local player in and reports the outcome to <paramref name="callback"/>.</summary>
    public void Authenticate(Action<bool> callback)
    {
        if (!isSignedIn)
        {
            var name = Environment.UserName?.Trim();
            userName = string.IsNullOrEmpty(name) ? "Player" : name;
            isSignedIn = true;
            debug("signed in as " + userName);
        }
        callback(true);
    }

    public void SignOut()
    {
        isSignedIn = false;
        userName = "";
        debug("signed out");
    }

    /// <summary>The leaderboard kept under <paramref name="leaderboardId"/>, read from the store on first use.</summary>
    public LocalLeaderboard leaderboard(string leaderboardId)
    {
        if (!boards.TryGetValue(leaderboardId, out var b))
            boards[leaderboardId] = b = new LocalLeaderboard(leaderboardId, config.leaderboardCapacity);
        return b;
    }

    /// <summary>
    /// Records <paramref name="score"/> on a leaderboard. The board lives on this machine, so a run is
    /// kept whether or not the player is signed in.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        int rank = leaderboard(leaderboardId).submit(score);
        debug("score " + score + " reported to " + leaderboardId + (rank > 0 ? ", rank " + rank : ", below the board"));
        callback?.Invoke(true);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        debug("leaderboard screen " + leaderboardId);
        leaderboardUIRequested?.Invoke(leaderboardId);
    }

    void debug(string text)
    {
        if (config.debugLogging) Log.Line("GameServices: " + text);
    }
}
