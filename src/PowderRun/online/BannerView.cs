namespace PowderRun.Online;

/// <summary>
/// A banner of our advertising client, anchored at the bottom of the screen. Loading reports back
/// after a short delay through the events; the UI draws it while <see cref="isVisible"/>.
/// </summary>
public sealed class BannerView
{
    public enum Position { BOTTOM, TOP }

    public readonly string unitId;
    public readonly Position position;
    readonly AdTiming timing;

    float loadRemaining = -1f;

    public bool isLoaded { get; private set; }
    public bool isVisible { get; private set; }
    public bool isLoading => loadRemaining >= 0f;
    /// <summary>How many ads have been loaded into it (each reload fetches a fresh one).</summary>
    public int loadCount { get; private set; }

    public event Action? loaded;
    public event Action<string>? failedToLoad;
    public event Action? opened;
    public event Action? closed;
    public event Action? leavingApplication;

    /// <summary>Where a click on the banner leads (opened in the system browser); none when null.</summary>
    public string? clickUrl;

    public BannerView(string unitId, Position position, AdTiming timing)
    {
        this.unitId = unitId;
        this.position = position;
        this.timing = timing;
    }

    /// <summary>Starts loading a fresh ad; the one shown stays until it arrives.</summary>
    public void LoadAd() => loadRemaining = timing.loadSeconds;

    public void Show() => isVisible = true;
    public void Hide() => isVisible = false;

    /// <summary>The player clicked the banner (the UI calls this).</summary>
    public void click()
    {
        if (!isVisible || !isLoaded) return;
        opened?.Invoke();
        if (clickUrl != null)
        {
            leavingApplication?.Invoke();
            Engine.OpenURL(clickUrl);
        }
        closed?.Invoke();
    }

    /// <summary>Advances a pending load by <paramref name="dt"/> real seconds.</summary>
    public void tick(float dt)
    {
        if (loadRemaining < 0f) return;
        loadRemaining -= dt;
        if (loadRemaining > 0f) return;
        loadRemaining = -1f;
        if (timing.failLoads)
        {
            failedToLoad?.Invoke("No fill for " + unitId + " (loading is switched off)");
            return;
        }
        isLoaded = true;
        loadCount++;
        loaded?.Invoke();
    }
}
