using PowderRun.Progression;
using PowderRun.UI;
using PowderRun.World;

namespace PowderRun.Player;

/// <summary>
/// Star pickup: the magnet radius, combos that step through the pickup sounds (and, with the combo
/// skill, double every star once the combo is full), the effect left in the row and the icon that
/// flies to the counter.
/// </summary>
public partial class SnowBall
{
    public const float DEFAULT_COMBO_TIME = 3f;

    public int starCombo;
    public float starComboUntil;
    /// <summary>One pickup sound per combo step (scene configuration); its length is the combo length.</summary>
    public ObjectTemplate[] starSfx = Array.Empty<ObjectTemplate>();
    public SceneObject? x2Text;
    public Slider? x2Slider;
    public Text? scoreText;
    /// <summary>The icon that flies from a collected star to the counter.</summary>
    public ObjectTemplate? starImage;
    public RectTransform? ingameCanvasRoot;
    public RectTransform? ingameCanvasRect;
    /// <summary>Called with each new star icon (the animator that flies it to the counter takes it from here).</summary>
    public Action<SceneObject>? starIconLaunched;

    int shownStarCount = -1;

    /// <summary>How far beyond its own radius the ball pulls stars in: 0 without the magnet skill.</summary>
    public float getMagnetRadius()
    {
        if (!SkillManager.hasInstance || SkillManager.getSkillLevel("magnet") <= 0) return 0f;
        return size + SkillManager.getSkillData("magnet");
    }

    static bool comboSkill => SkillManager.hasInstance && SkillManager.hasSkill("starcombo");

    /// <summary>Seconds a combo lasts after a pickup.</summary>
    public static float comboTime => comboSkill ? SkillManager.getSkillData("starcombo") : DEFAULT_COMBO_TIME;

    /// <summary>A star reached the ball's centre: count it, step the combo, sound, effect and icon.</summary>
    public void StarCollect(SceneObject star)
    {
        var sm = scoreManager;
        if (sm != null) sm.starCount++;
        var pos = star.transform.position;
        SceneObject.Destroy(star.transform.parent?.sceneObject ?? star);

        var world = worldManager;
        if (world != null && ResourceManager.hasInstance && ResourceManager.instance.PA_starEffect is { } effect)
        {
            var fx = effect.Instantiate(pos, Quaternion.Identity);
            var here = getCurrentChunkPosition();
            // the effect goes with the row under the ball
            if (world.isChunkCreated(here)) world.getChunk(here).chunkStack.chunkObjects.Add(fx);
            else SceneObject.Destroy(fx, 2f);
        }

        int n = starSfx.Length;
        if (runTime > starComboUntil) starCombo = 1;
        else if (starCombo < n) starCombo++;
        starComboUntil = runTime + comboTime;
        if (n > 0 && starCombo >= 1) starSfx[Math.Min(starCombo, n) - 1].Instantiate(pos, Quaternion.Identity);

        bool doubled = false;
        if (comboSkill && n > 0)
        {
            if (starCombo + 1 == n) x2Text?.SetActive(true);
            if (starCombo == n)
            {
                if (sm != null) sm.starCount++;
                doubled = true;
            }
        }

        if (cam != null && ingameCanvasRect != null)
        {
            var v = cam.WorldToViewportPoint(pos);
            var size2 = ingameCanvasRect.size;
            var p = new Vector2(-(1f - v.X) * size2.X, -(1f - v.Y) * size2.Y);
            StartTask(createStarOnScreen(p, 0f));
            if (doubled) StartTask(createStarOnScreen(p, 0.2f));
        }
    }

    /// <summary>Puts a star icon on the in-game canvas at <paramref name="p"/> after <paramref name="delay"/> seconds.</summary>
    public IEnumerator createStarOnScreen(Vector2 p, float delay)
    {
        if (delay > 0f) yield return new WaitSeconds(delay);
        if (starImage == null || ingameCanvasRoot == null) yield break;
        var icon = starImage.Instantiate(ingameCanvasRoot.transform);
        var rt = icon.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = p;
        starIconLaunched?.Invoke(icon);
    }

    /// <summary>The in-run star counter and the combo display.</summary>
    void updateStarHud()
    {
        int count = scoreManager?.starCount ?? 0;
        if (scoreText != null && count != shownStarCount)
        {
            // only when it changes: a new string every frame would be garbage every frame
            scoreText.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            shownStarCount = count;
        }
        float now = runTime;
        if (now > starComboUntil && x2Text != null && x2Text.activeSelf) x2Text.SetActive(false);
        if (x2Slider != null)
        {
            int n = starSfx.Length;
            float c = comboTime;
            float value = comboSkill && starCombo >= n - 1 && c > 0f ? MathF.Max((starComboUntil - now) / c, 0f) : 0f;
            x2Slider.SetValueWithoutNotify(value);
            // the track is shown only while the combo's time runs
            bool running = value > 0f;
            if (x2Slider.sceneObject.activeSelf != running) x2Slider.sceneObject.SetActive(running);
        }
    }
}
