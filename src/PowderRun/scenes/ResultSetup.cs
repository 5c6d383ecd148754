using PowderRun.Assets;
using PowderRun.Effects;
using PowderRun.UI.Sounds;
using PowderRun.Online;
using PowderRun.UI;
using PowderRun.Scenes.Screens;
using PowderRun.UI.Animation;
using PowderRun.UI.Result;

namespace PowderRun.Scenes;

/// <summary>
/// Gives the screens around a run their behaviour, each screen wiring its own part: the result screen's
/// reveal, histogram and revive button, the advertising, the leaderboard, the pause screen's countdown
/// and buttons, the back and confirm keys of every screen, the steering arrow, the flying star icon and the world blur. <see cref="Parts"/> lists
/// what was made so the ball can be wired in.
/// </summary>
public static class ResultSetup
{
    /// <summary>The scene's managers these pieces talk to.</summary>
    public sealed record Managers(Camera mainCamera, CanvasAnimation canvasAnimation, BlurEffect blur, AdManager? adManager, PlayServiceManager? playService);

    public sealed record Parts
    {
        public ResultScreen resultScreen = null!;
        public HistogramView histogramView = null!;
        public ResumeBtn resumeBtn = null!;
        public BackNavigation backNavigation = null!;
        public ArrowVisual arrowVisual = null!;
        public AdOverlay adOverlay = null!;
        public LeaderboardScreen leaderboard = null!;
        public VideoAd? videoAd;
        /// <summary>The star icon that flies to the counter (instantiate under the in-game canvas root, anchored at its top-right).</summary>
        public ObjectTemplate starImage = null!;

        /// <summary>Hands the ball to every piece that reads it or calls it back.</summary>
        public void connectBall<T>(T ball) where T : IRunOutcome, IResumeTarget, IMenuTarget
        {
            resultScreen.run = ball;
            resumeBtn.ball = ball;
            backNavigation.ball = ball as IBackTarget;
        }
    }

    /// <summary>The world blur: a second camera, the blur material and the effect, shown on the set's backdrop canvas.</summary>
    public static BlurEffect addBlur(MenuScreens set, Camera mainCamera)
        => attachBlurRenderer(new SceneObject("BlurEffect").AddComponent<BlurEffect>(), set, mainCamera);

    /// <summary>Gives <paramref name="blur"/> its renderer over <paramref name="mainCamera"/> and the set's backdrop canvas.</summary>
    public static BlurEffect attachBlurRenderer(BlurEffect blur, MenuScreens set, Camera mainCamera)
    {
        var camObject = new SceneObject("BlurCamera");
        var temp = camObject.AddComponent<Camera>();
        temp.depth = mainCamera.depth - 1f;
        temp.enabled = false;
        var renderer = camObject.AddComponent<BlurRenderer>();
        renderer.tempCam = temp;
        renderer.mainCam = mainCamera;
        renderer.blurMat = BlurRenderer.createMaterial();

        blur.renderer = renderer;
        blur.screenRenderCanvas = set.blurCanvas;
        blur.screenRenderImage = set.blurImage;
        // three pass pairs: the last, widest pair carries the tint
        blur.iteration = 3;
        blur.additiveColor = new ColorF(0.03f, 0.05f, 0.09f, 0f);
        return blur;
    }

    public static Parts build(MenuScreens set, Managers m)
    {
        var parts = new Parts();
        parts.resultScreen = set.die.addResultScreen();
        var newBest = parts.resultScreen.sceneObject.AddComponent<AudioSource>();
        newBest.clip = GameSounds.newBest();
        parts.resultScreen.newBestShown = () =>
        {
            newBest.volume = SfxManager.sfxVolume();
            newBest.Play();
        };
        parts.histogramView = set.die.addHistogram();
        parts.videoAd = set.die.addRevive(m.adManager);
        parts.adOverlay = AdScreens.build(m.adManager);
        parts.leaderboard = LeaderboardPanel.build(m.playService);
        if (m.playService != null) set.main.leaderboard.onClick.AddListener(PlayServiceManager.ShowScoreboard);
        parts.resumeBtn = set.pause.wire(m.canvasAnimation, m.blur);

        var controls = new SceneObject("BackNavigation");
        var nav = controls.AddComponent<BackNavigation>();
        nav.screens = m.canvasAnimation;
        nav.resume = parts.resumeBtn;
        nav.adOverlay = parts.adOverlay;
        set.pause.wireButtons(nav);
        parts.backNavigation = nav;

        parts.arrowVisual = set.game.addArrowVisual();
        parts.starImage = GameScreen.starImage();
        return parts;
    }
}
