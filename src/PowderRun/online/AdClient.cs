namespace PowderRun.Online;

/// <summary>
/// Our own advertising client: it hands out bottom banners and one shared rewarded video, all with our
/// own content and timing, so that the revive offer and the banner behave as a network client would.
/// </summary>
public sealed class AdClient
{
    public readonly string appId;
    public readonly AdTiming timing;

    /// <summary>The client's one rewarded-video object, shared by everything that shows videos.</summary>
    public readonly RewardBasedVideoAd rewardBasedVideo;

    public AdClient(string appId, AdTiming timing)
    {
        this.appId = appId;
        this.timing = timing;
        rewardBasedVideo = new RewardBasedVideoAd(timing);
        Log.Line("Ads initialized: " + appId);
    }

    public BannerView createBanner(string unitId, BannerView.Position position) => new(unitId, position, timing);
}
