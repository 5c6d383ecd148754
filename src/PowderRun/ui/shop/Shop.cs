using PowderRun.Progression;
using PowderRun.UI.Language;

namespace PowderRun.UI.Shop;

/// <summary>
/// The shop screen: a skins tab and a skills tab over the star balance. Prices, ownership and levels
/// belong to the progression managers; the shop shows them, calls them and plays the success or
/// failure sound. Opening the screen rebuilds both tabs.
/// </summary>
public sealed class Shop : Component
{
    public const float TAB_EDGE = -20f, TAB_GAP = 15f;

    static Shop? _instance;
    public static Shop instance => _instance ?? throw new InvalidOperationException("Shop.instance is not set: the shop has not started");
    public static bool hasInstance => _instance != null;

    public Text? starText;
    public SkinView? skinView;
    public SkillView? skillView;
    public SceneObject? skinViewObject, skinViewSelectedObject, skillViewObject;
    public RectTransform? skinsTab, skillsTab;
    public Text? skinsTabText, skillsTabText;
    public RectTransform? underline;

    /// <summary>The tab shown: 0 skins, 1 skills.</summary>
    public int currentTab { get; private set; }

    SkillManager? listened;

    public override void OnEnable() => updateUI();

    public override void Start()
    {
        _instance = this;
        if (SkillManager.hasInstance)
        {
            listened = SkillManager.instance;
            listened.skillAcquired += onSkillAcquired;
        }
    }

    public override void OnDestroy()
    {
        if (listened != null) listened.skillAcquired -= onSkillAcquired;
        if (_instance == this) _instance = null;
    }

    void onSkillAcquired(string _) => updateStar();

    /// <summary>Rebuilds both tabs, places the tab headers from the right, shows the skins and the balance.</summary>
    public void updateUI()
    {
        skinView?.Init(this);
        skillView?.Init(this);
        float wSkills = UiText.preferredWidth(skillsTabText);
        if (skillsTab != null)
        {
            skillsTab.anchoredPosition = new Vector2(TAB_EDGE, skillsTab.anchoredPosition.Y);
            skillsTab.SetSizeWithCurrentAnchors(0, wSkills);
        }
        if (skinsTab != null)
        {
            float y = skillsTab?.anchoredPosition.Y ?? skinsTab.anchoredPosition.Y;
            skinsTab.anchoredPosition = new Vector2(TAB_EDGE - wSkills - TAB_GAP, y);
            skinsTab.SetSizeWithCurrentAnchors(0, UiText.preferredWidth(skinsTabText));
        }
        changeTab(0);
        updateStar();
    }

    /// <summary>0 shows the skins, any other value the skills (reselecting the first skill).</summary>
    public void changeTab(int state)
    {
        currentTab = state == 0 ? 0 : 1;
        bool skins = currentTab == 0;
        skinViewObject?.SetActive(skins);
        skinViewSelectedObject?.SetActive(skins);
        skillViewObject?.SetActive(!skins);
        if (!skins) skillView?.selectSkill(SkillManager.skills[0]);
        UiText.underline(underline, skins ? skinsTab : skillsTab, skins ? skinsTabText : skillsTabText);
        if (skinsTabText != null) skinsTabText.color = new ColorF(1, 1, 1, skins ? 1f : 0.4f);
        if (skillsTabText != null) skillsTabText.color = new ColorF(1, 1, 1, skins ? 0.4f : 1f);
    }

    /// <summary>Shows the star balance.</summary>
    public void updateStar()
    {
        if (starText != null) starText.text = ScoreManager.getStar().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
