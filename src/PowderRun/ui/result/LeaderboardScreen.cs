using System.Globalization;
using PowderRun.Online;
using PowderRun.UI.Language;

namespace PowderRun.UI.Result;

/// <summary>
/// The leaderboard screen the game services open: the local best distances, highest first, with the
/// date each was set, over a dimmed backdrop. The close button, a click beside the panel or the back key
/// closes it. While it is open <see cref="anyOpen"/> is true (through the frame in which the back key
/// closed it), so the menu's own back-key and Return handlers can stand aside.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    /// <summary>One row of the table.</summary>
    public sealed record Row(SceneObject root, Text rank, Text meters, Text date);

    // scene configuration
    public PlayServiceManager? playService;
    public SceneObject? screen;
    public Row[] rows = Array.Empty<Row>();
    public SceneObject? emptyText;
    public Text? playerText;
    public Button? closeButton, backdropButton;

    static int openCount;
    bool open, closeRequested;

    /// <summary>Some leaderboard screen is open.</summary>
    public static bool anyOpen => openCount > 0;
    public bool isOpen => open;

    public override void Start()
    {
        if (playService == null && PlayServiceManager.hasInstance) playService = PlayServiceManager.Instance;
        if (playService != null) playService.scoreboardRequested += Open;
        closeButton?.onClick.AddListener(Close);
        backdropButton?.onClick.AddListener(Close);
        if (!open) screen?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (playService != null) playService.scoreboardRequested -= Open;
        setOpen(false);
    }

    /// <summary>Shows the board as it stands now.</summary>
    public void Open()
    {
        fill();
        screen?.SetActive(true);
        closeRequested = false;
        setOpen(true);
    }

    public void Close()
    {
        screen?.SetActive(false);
        closeRequested = false;
        setOpen(false);
    }

    void setOpen(bool value)
    {
        if (value == open) return;
        open = value;
        openCount += value ? 1 : -1;
    }

    public override void Update()
    {
        if (open && Input.backPressed) closeRequested = true;
    }

    // closing after every update keeps the screen counted as open for all of the back key's frame
    public override void LateUpdate()
    {
        if (closeRequested) Close();
    }

    void fill()
    {
        var board = playService?.leaderboard;
        var top = board?.top;
        int n = top?.Count ?? 0;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool has = i < n;
            row.root.SetActive(has);
            if (!has) continue;
            var e = top![i];
            row.rank.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            row.meters.text = e.score.ToString(CultureInfo.InvariantCulture) + " " + localized("METER_UNIT");
            row.date.text = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(e.unixSeconds, 0, 253402300799)).ToLocalTime().ToString("d", CultureInfo.CurrentCulture);
        }
        emptyText?.SetActive(n == 0);
        if (playerText != null)
        {
            var name = playService?.client.userName;
            playerText.text = string.IsNullOrEmpty(name) ? "" : name;
        }
    }

    static string localized(string key) => LangManager.hasInstance ? LangManager.instance.getLocalizedString(key) : key;
}
