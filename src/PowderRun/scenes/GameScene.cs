using PowderRun.Assets;
using PowderRun.Assets.Models.Skins;
using PowderRun.Effects;
using PowderRun.Online;
using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.World;
using PowderRun.Dev;
using PowderRun.UI.Shop;
using PowderRun.UI.Sounds;

namespace PowderRun.Scenes;

/// <summary>
/// "SampleScene", the game: the endless world, the menus, the managers, the ball and its camera, and
/// every button bound to the operation it stands for.
/// </summary>
public static class GameScene
{
    public const string NAME = "SampleScene";

    // ---- the ball's physics (scene configuration) ----
    // The physics step is 0.02 s (Time.FIXED_STEP). With the snow's standard friction of 0.6 the contact
    // friction is the mean of the two, 0.8: enough for the ball to roll rather than slide down the
    // steepest rows, so the model visibly turns with the ground.
    public const float BALL_MASS = 1f;
    public const float BALL_FRICTION = 1f;
    public const float BALL_BOUNCINESS = 0f;
    /// <summary>Spin decays a little so that a ball steered sideways does not keep twisting.</summary>
    public const float BALL_ANGULAR_DRAG = 0.05f;
    public const float BALL_DRAG = 0f;
    /// <summary>The ball's collider: radius 0.5 at scale 1, i.e. (size + 0.5) / 2 once scaled.</summary>
    public const float BALL_COLLIDER_RADIUS = 0.5f;

    // the waiting ball is seen from beside and a little behind, looking down the mountain
    static readonly Vector3 readyOffset = new(5.5f, 0f, -10f);
    static readonly Vector3 readyLook = new(-0.25f, -0.1f, 1f);

    public const string SOCIAL_URL = "https://twitter.com/powderrun";

    public static void build()
    {
        MenuScreens.addLangManager();
        var sounds = MenuScreens.addSounds();
        var world = WorldSetup.build();
        var resources = SceneObject.Find("ResourceManager")!.GetComponent<ResourceManager>()!;
        configureStars(resources);

        var camera = SceneParts.mainCamera();
        var ready = new SceneObject("CamReadyPos");
        ready.transform.position = new Vector3(readyOffset.X, 0f, SnowBall.PLACEMENT_POINT.Z + readyOffset.Z);
        ready.transform.rotation = Transform.lookRotation(readyLook, Vector3.UnitY);

        var sky = SkySetup.build(camera, RenderSettings.sun);

        var ui = MenuScreens.build();
        var blur = ResultSetup.addBlur(ui, camera);
        var screens = ui.addScreenSwitcher(blur);

        var managers = new SceneObject("Managers");
        var input = managers.AddComponent<InputManager>();
        var score = managers.AddComponent<ScoreManager>();
        var achievements = managers.AddComponent<AchievementManager>();
        managers.AddComponent<SkillManager>();
        var skins = managers.AddComponent<SkinManager>();
        skins.skins = SkinCatalog.skins();
        var ranking = managers.AddComponent<RegisterMeter>();
        ranking.addressProvider = static () => EmbeddedRankingService.currentAddress();
        var dailyRanking = managers.AddComponent<DailyRanking>();
        var ads = managers.AddComponent<AdManager>();
        var playService = managers.AddComponent<PlayServiceManager>();
        var shop = ui.wireShop();
        // the thumbnails are photographed in the morning light, whatever the hour of the run behind the shop
        if (shop.skinView != null)
        {
            shop.skinView.setSkyTime = t =>
            {
                float kept = sky.time;
                sky.time = t;
                sky.UpdateSky();
                return kept;
            };
            shop.skinView.restoreSkyTime = t => sky.time = t;
        }
        ui.wireSettings(sounds);
        var result = ResultSetup.build(ui, new ResultSetup.Managers(camera, screens, blur, ads, playService));

        var crash = new SceneObject("CrashSfx").AddComponent<AudioSource>();
        crash.clip = GameSounds.crash();

        var ball = SceneParts.snowBall<SnowBall>(world, camera);
        ball.camReadyPos = ready.transform;
        ball.scoreManager = score;
        ball.canvasAnimation = screens;
        ball.adManager = ads;
        ball.crashSfx = crash;
        ball.settingObject = ui.settings.root.sceneObject;
        ball.shopObject = ui.shop.root.sceneObject;
        ball.infoObject = ui.info.root.sceneObject;
        SceneParts.connectRunDisplay(ball, ui.game);
        SceneParts.runFeedback(ball, camera, ui.game);
        ball.starImage = result.starImage;
        ball.starIconLaunched = static icon =>
        {
            var flight = icon.GetComponent<StarImageAnimation>();
            if (flight != null) flight.animationTime = 0.6f;
        };
        ball.sky = sky;
        sky.horizonSource = () => ball.horizonY;
        ball.skyStop = v => sky.stop = v;
        ball.histogramView = result.histogramView;
        ball.histogramShow = result.histogramView.Show;
        ball.histogramHide = result.histogramView.Hide;
        result.connectBall(ball);
        ball.starSfx = comboSounds();
        ads.ball = ball;
        skins.skinSelected += _ => ball.updateSkin();

        input.left = SceneParts.steeringButton(ui.game.leftButton, "Left", ball);
        input.right = SceneParts.steeringButton(ui.game.rightButton, "Right", ball);

        ui.main.addTotals();
        StorySetup.build(new StorySetup.Needs(ui, ball, score, achievements, screens, result.histogramView, dailyRanking));

        wireButtons(ui, ball, result.backNavigation);

        var tape = new SceneObject("Replay");
        var recorder = tape.AddComponent<Replay.RunRecorder>();
        recorder.ball = ball;
        var player = tape.AddComponent<Replay.ReplayPlayer>();
        player.ball = ball;
        var viewer = Replay.ReplayViewer.build(player, ball, screens);
        ResultReplayRow.build(ui.die.root, ball, recorder, viewer, SeedScreen.build());
        // the rewarded video shows the run's own last seconds
        result.adOverlay.clipSource = seconds => Replay.RevivalClip.cut(recorder.last, seconds, Replay.RevivalClip.terrainBelow);
        var ghost = tape.AddComponent<Replay.GhostBall>();
        ghost.ball = ball;
        ghost.gapText = ui.game.ghostGapText;
        ghost.wanted = static () => !UI.Settings.SettingsManager.hasInstance || UI.Settings.SettingsManager.instance.ghostEnabled();
        // a replay file refused at start-up is said in the window too; the game goes on without it
        if (Replay.ReplayLaunch.refusal is string refused)
            NoticePanel.build().show(refusedLine(refused));
        if (Replay.ReplayLaunch.pending != null)
        {
            var launch = tape.AddComponent<Replay.ReplayLaunch>();
            launch.player = player;
            launch.viewer = Engine.hasWindow ? viewer : null;
        }

        if (Engine.options.autoplay)
        {
            var bot = new SceneObject("AutoPlay").AddComponent<AutoPlay>();
            bot.ball = ball;
            bot.screens = screens;
            bot.startButton = ui.main.start;
            bot.menuButton = ui.die.menu;
            bot.retryButton = ui.die.retry;
            bot.resumeButton = ui.pause.resume;
            bot.reviveButton = ui.die.revive;
        }
        if (Engine.options.stats != null)
        {
            var stats = new SceneObject("RunStats").AddComponent<RunStats>();
            stats.ball = ball;
            stats.worldManager = world;
        }
    }

    static string refusedLine(string reason)
    {
        var lang = UI.Language.LangManager.hasInstance ? UI.Language.LangManager.instance : null;
        string caption = lang != null && lang.hasKey("REPLAY_REFUSED") ? lang.getLocalizedString("REPLAY_REFUSED") : "Replay refused";
        return caption + ": " + reason;
    }

    static void wireButtons(MenuScreens ui, SnowBall ball, BackNavigation nav)
    {
        var quit = QuitScreen.build();
        nav.quitDialog = quit;
        nav.patchNote = ui.main.patchNote;
        ui.main.quit.onClick.AddListener(quit.Open);

        ui.main.start.onClick.AddListener(ball.start);
        startAnywhere(ui.main.root).onClick.AddListener(ball.start);
        ui.main.shop.onClick.AddListener(ball.shop);
        ui.main.settings.onClick.AddListener(ball.options);
        ui.main.info.onClick.AddListener(ball.info);
        var social = ui.main.social.sceneObject.AddComponent<Twitter>();
        social.url = SOCIAL_URL;
        ui.main.social.onClick.AddListener(() => social.openTwitter());

        // each page's back button goes where Escape goes: up to the screen it was opened from
        ui.shop.back.onClick.AddListener(nav.goBack);
        ui.settings.back.onClick.AddListener(nav.goBack);
        ui.info.back.onClick.AddListener(nav.goBack);

        // the pause screen's buttons: resume runs the countdown, the others go through the back handler (bound by the result setup)
        ui.game.pause.onClick.AddListener(ball.pause);

        ui.die.menu.onClick.AddListener(ball.menu);
        ui.die.retry.onClick.AddListener(ball.fastRestart);
        // the revive button opens the rewarded video (bound by the result setup)
    }

    /// <summary>A click on the main screen anywhere but its buttons starts the run, as its hint says.</summary>
    static Button startAnywhere(RectTransform root)
    {
        var catcher = UiFactory.image("StartAnywhere", root, ColorF.clear);
        var button = catcher.sceneObject.AddComponent<Button>();
        button.pressedScale = 1f;
        // the screen's backdrop, not a control to move the focus to (Return starts the run as it says)
        catcher.sceneObject.AddComponent<NoFocus>();
        // behind everything else of the screen: the other elements go back on top of it, in order
        var others = new List<Transform>();
        for (int i = 0; i < root.transform.childCount; i++)
            if (root.transform.GetChild(i) != catcher.transform) others.Add(root.transform.GetChild(i));
        foreach (var t in others)
        {
            t.SetParent(null, false);
            t.SetParent(root.transform, false);
        }
        return button;
    }

    /// <summary>Stars get their pickup behaviour on the model child; a collected one leaves a golden burst.</summary>
    static void configureStars(ResourceManager resources)
    {
        SceneParts.collectableStars(resources);
        var flake = SkinMesh.cube("StarFlake", ColorF.white);
        var gold = new Material(Shader.Find("Lit")) { name = "MAT_star_flake" };
        gold.SetColor("_BaseColor", WorldPalette.star);
        resources.PA_starEffect = new ObjectTemplate("PA_starEffect", () =>
        {
            var o = new SceneObject("StarEffect");
            var burst = o.AddComponent<StarBurst>();
            burst.flakeMesh = flake;
            burst.flakeMaterial = gold;
            return o;
        });
    }

    static ObjectTemplate[] comboSounds()
    {
        var sounds = new ObjectTemplate[GameSounds.COMBO_STEPS];
        for (int i = 0; i < sounds.Length; i++)
        {
            var clip = GameSounds.combo(i);
            sounds[i] = new ObjectTemplate("StarSfx" + (i + 1), () =>
            {
                var o = new SceneObject(clip.name);
                var source = o.AddComponent<AudioSource>();
                source.clip = clip;
                source.playOnAwake = true;
                var life = o.AddComponent<InstantSfx>();
                life.audioSource = source;
                life.time = clip.length + 0.1f;
                return o;
            });
        }
        return sounds;
    }
}
