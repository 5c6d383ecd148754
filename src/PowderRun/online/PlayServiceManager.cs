namespace PowderRun.Online;

/// <summary>Signs the player in to the game services, reports each run's meters and opens the leaderboard.</summary>
public sealed class PlayServiceManager : Component
{
    static PlayServiceManager? _instance;

    /// <summary>The scene's game-services manager; reading it before one was created throws.</summary>
    #pragma warning disable IDE1006 // the game names this manager's instance with a capital
    public static PlayServiceManager Instance => _instance ?? throw new InvalidOperationException("PlayServiceManager has not been created in this scene");
    #pragma warning restore IDE1006
    public static bool hasInstance => _instance != null;

    /// <summary>The leaderboard of run distances (a setting).</summary>
    public string leaderboardId = "meters";

    public GameServicesClient client { get; private set; } = null!;

    /// <summary>The run-distance leaderboard, for the leaderboard screen.</summary>
    public LocalLeaderboard leaderboard => client.leaderboard(leaderboardId);

    /// <summary>Raised when the leaderboard screen should open (the UI shows <see cref="leaderboard"/>).</summary>
    public event Action? scoreboardRequested;

    public override void Awake()
    {
        _instance = this;
        var config = GameServicesClient.Configuration.defaultConfiguration;
        config.debugLogging = true;
        client = new GameServicesClient(config);
        client.leaderboardUIRequested += onLeaderboardUIRequested;
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void Start()
    {
        if (!client.isSignedIn) client.Authenticate(SignInCallback);
    }

    public void SignInCallback(bool success) => Log.Line("Login: " + (success ? "True" : "False"));

    void onLeaderboardUIRequested(string id) => scoreboardRequested?.Invoke();

    /// <summary>Reports a run's meters to the leaderboard (every death, signed in or not).</summary>
    public static void ReportScore(int meter) => Instance.client.ReportScore(meter, Instance.leaderboardId, null);

    /// <summary>Opens the leaderboard screen.</summary>
    public static void ShowScoreboard() => Instance.client.ShowLeaderboardUI(Instance.leaderboardId);
}
