namespace PowderRun.Online;

/// <summary>
/// The banner at the bottom of the result screen and the rewarded video that revives the ball once per
/// run. The reward callback only raises a flag; the revive happens in the next frame's update.
/// </summary>
public sealed class AdManager : Component
{
    // --- settings (scene configuration) ---
    public string appId = "powder-run";
    public string bannerUnitId = "powder-run-result-banner";
    public string rewardedUnitId = "powder-run-revive-video";
    public AdTiming timing = new();
    /// <summary>Where a click on the banner leads; none when null.</summary>
    public string? bannerClickUrl;
    /// <summary>The ball the reward revives (scene configuration).</summary>
    public IReviveTarget? ball;

    AdClient? client;
    BannerView? bannerView;
    RewardBasedVideoAd? rewardBasedVideo;
    bool bannerShowed;
    bool rewarded;

    /// <summary>The banner, for the UI that draws it (null before start).</summary>
    public BannerView? banner => bannerView;
    /// <summary>The rewarded video, for the overlay that plays it (null before start).</summary>
    public RewardBasedVideoAd? video => rewardBasedVideo;
    public bool isBannerShown => bannerShowed;

    public override void Start()
    {
        client = new AdClient(appId, timing);
        rewardBasedVideo = client.rewardBasedVideo;
        rewardBasedVideo.failedToLoad += onVideoFailedToLoad;
        rewardBasedVideo.rewarded += onVideoRewarded;
        rewardBasedVideo.closed += onVideoClosed;
        RequestBanner();
        RequestRewardBasedVideo();
    }

    public override void OnDestroy() => rewardBasedVideo?.abandon();

    // without a video the revive offer simply does nothing; the next close or start tries again
    void onVideoFailedToLoad(string message) { }
    void onVideoRewarded() => rewarded = true;
    void onVideoClosed() => RequestRewardBasedVideo();

    /// <summary>Creates the bottom banner, starts loading it and keeps it hidden until a death.</summary>
    public void RequestBanner()
    {
        if (client == null) return;
        bannerView = client.createBanner(bannerUnitId, BannerView.Position.BOTTOM);
        bannerView.clickUrl = bannerClickUrl;
        bannerView.loaded += static () => Log.Debug("HandleAdLoaded event received");
        bannerView.failedToLoad += static m => Log.Debug("HandleFailedToReceiveAd event received with message: " + m);
        bannerView.opened += static () => Log.Debug("HandleAdOpened event received");
        bannerView.closed += static () => Log.Debug("HandleAdClosed event received");
        bannerView.leavingApplication += static () => Log.Debug("HandleAdLeavingApplication event received");
        bannerView.LoadAd();
        bannerView.Hide();
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(rewardedUnitId);

    public override void Update()
    {
        // the reward raised during last frame's tick is acted on now, in our own frame step
        if (rewarded)
        {
            rewarded = false;
            ball?.revive();
        }
        float dt = Time.unscaledDeltaTime;
        bannerView?.tick(dt);
        rewardBasedVideo?.tick(dt);
    }

    /// <summary>Plays the loaded video while the ball lies broken; otherwise nothing happens.</summary>
    public void ShowRewardedVideo()
    {
        if (ball == null || !ball.isDead || rewardBasedVideo == null || !rewardBasedVideo.IsLoaded()) return;
        rewardBasedVideo.Show();
    }

    public void showBanner()
    {
        if (bannerShowed || bannerView == null) return;
        Log.Debug("Banner Show");
        bannerView.Show();
        bannerShowed = true;
    }

    public void hideBanner()
    {
        if (!bannerShowed || bannerView == null) return;
        bannerView.LoadAd();
        bannerView.Hide();
        bannerShowed = false;
        Log.Debug("Banner Hide");
    }
}
