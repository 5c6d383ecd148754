/*
 * Builds the loading screen in one pass: the language manager first, then a canvas whose title and
 * caption take their words from text keys, then the parts of the exit animation. The ball, the
 * animator and the white cover are handed to a LoadingAnimation, together with a physics warm-up
 * as its callback. Later children of the canvas are drawn over earlier ones, so the fade and the
 * white cover are created after the content.
 */
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Widgets;
using PowderRun.UI.Animation;
using PowderRun.UI.Language;

namespace PowderRun.Scenes;

/// <summary>
/// The "Hub" scene a launch begins in: the loading screen, which continues to the tutorial on a first
/// launch and to the game afterwards.
/// </summary>
public static class HubScene
{
    public const string NAME = "Hub";

    public static void build()
    {
        MenuScreens.addLangManager();

        var canvas = UiFactory.canvas("LoadingCanvas");
        var sky = UiFactory.image("Background", canvas, MenuStyle.topSky);
        sky.gradientBottom = MenuStyle.bottomSky;
        sky.raycastTarget = false;

        var content = UiFactory.rect("Content", canvas);
        var group = content.sceneObject.AddComponent<CanvasGroup>();

        var title = UiFactory.text("Title", content, "", 58, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        title.shadowColor = MenuStyle.textShadow; title.shadowOffset = new Vector2(0, -3);
        title.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(640, 80), new Vector2(0, 110));
        title.sceneObject.AddComponent<LocalizationText>().TEXT = "TITLE";

        var halo = UiFactory.image("Halo", content, new ColorF(1, 1, 1, 0.35f), Sprite.circle);
        halo.raycastTarget = false;
        halo.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(132, 132), new Vector2(0, -10));
        var ball = UiFactory.icon("Ball", content, IconKind.Snowball, MenuStyle.white);
        ball.shadowColor = MenuStyle.shadow;
        ball.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(0, -10));

        var caption = UiFactory.text("Caption", content, "", 18, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        caption.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(400, 30), new Vector2(0, -100));
        caption.sceneObject.AddComponent<LocalizationText>().TEXT = "LOADING";

        // the exit: the ball swells and the picture fades to white
        var fade = UiFactory.image("Fade", canvas, new ColorF(1, 1, 1, 0));
        fade.raycastTarget = false;
        var animator = content.sceneObject.AddComponent<Animator>();
        var ballRect = ball.rectTransform;
        animator.clip = (_, t) =>
        {
            float u = Mathf.Clamp01(t / LoadingAnimation.EXIT_SECONDS);
            // The swell peaks early, at 1.35 when u is about 0.36, and is back to 1 by u 0.71,
            // where Min holds it. The content fades by the square: at u 0.5 it still has alpha
            // 0.75 while the white is already at 0.5.
            float pop = 1f + 0.35f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.4f));
            ballRect.transform.localScale = new Vector3(pop, pop, 1f);
            group.alpha = 1f - u * u;
            fade.color = new ColorF(1, 1, 1, u);
        };
        // Stays off until the exit, or the clip would begin to fade the screen as soon as it is
        // built.
        animator.enabled = false;

        var white = UiFactory.image("White", canvas, ColorF.white);
        white.sceneObject.SetActive(false);

        var loader = new SceneObject("Loading").AddComponent<LoadingAnimation>();
        loader.ball = ballRect;
        loader.animator = animator;
        loader.white = white.sceneObject;
        loader.warmUp = static () => PowderRun.Dev.PhysicsWarmup.run();
        StartupTimes.mark("loading screen built");
    }
}
