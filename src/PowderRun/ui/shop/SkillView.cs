using System.Globalization;
using PowderRun.Progression;
using PowderRun.UI.Language;
using PowderRun.UI.Sounds;

namespace PowderRun.UI.Shop;

/// <summary>
/// The skills tab: the list of skills with their levels, and the chosen skill's panel with its looping
/// demonstration, its current effect and the buy/upgrade button with the next level's price.
/// </summary>
public sealed class SkillView : Component
{
    static SkillView? _instance;
    public static SkillView instance => _instance ?? throw new InvalidOperationException("SkillView.instance is not set: the shop has no skill view");
    public static bool hasInstance => _instance != null;

    public ObjectTemplate? skillItem;
    public Transform? skillItemListParent;
    public readonly List<SkillItem> skillItemList = new();
    public LocalizationText? title, desc, levelText, descText, naText, btnText;
    public Text? costText;
    public string? currentSkill;
    public VideoPlayer? videoPlayer;
    /// <summary>One demonstration per skill, in the order of <see cref="SkillManager.skills"/>.</summary>
    public VideoClip?[] skillVideos = Array.Empty<VideoClip?>();
    public Shop? shop;
    /// <summary>Shakes the buy button when the balance does not cover the price (scene configuration).</summary>
    public RefusalShake? refusal;
    /// <summary>The price's colour when the balance covers it, and when it does not.</summary>
    public ColorF affordableColor = ColorF.black, unaffordableColor = new(0.36f, 0.46f, 0.57f, 0.55f);

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Rebuilds the list, one entry per skill, and selects the first skill.</summary>
    public void Init(Shop shop)
    {
        this.shop = shop;
        for (int i = 0; i < skillItemList.Count; i++)
        {
            // out of the list's layout at once; the objects themselves go at the end of the frame
            skillItemList[i].sceneObject.SetActive(false);
            SceneObject.Destroy(skillItemList[i].sceneObject);
        }
        skillItemList.Clear();
        if (skillItem != null && skillItemListParent != null)
        {
            foreach (var id in SkillManager.skills)
            {
                var o = skillItem.Instantiate(skillItemListParent);
                o.transform.localScale = Vector3.One;
                o.name = id;
                var item = o.GetComponent<SkillItem>()!;
                item.skill = id;
                item.updateUI();
                skillItemList.Add(item);
            }
        }
        selectSkill(SkillManager.skills[0]);
    }

    /// <summary>Shows a skill's name, description, level panel and demonstration.</summary>
    public void selectSkill(string name)
    {
        if (title != null)
        {
            title.updateText(name);
            var t = title.textElement;
            if (t != null) t.rectTransform.SetSizeWithCurrentAnchors(0, t.preferredWidth + 8f);
        }
        desc?.updateText(name + "_desc");
        currentSkill = name;
        for (int i = 0; i < skillItemList.Count; i++) skillItemList[i].setSelected(skillItemList[i].skill == name);
        updateBuyPanel();
        int k = Array.IndexOf(SkillManager.skills, name);
        if (videoPlayer != null)
        {
            if (k >= 0 && k < skillVideos.Length && skillVideos[k] != null) videoPlayer.clip = skillVideos[k];
            videoPlayer.Play();
        }
    }

    /// <summary>Level, effect, button caption and price of <see cref="currentSkill"/>.</summary>
    public void updateBuyPanel()
    {
        var id = currentSkill;
        if (id == null) return;
        int level = SkillManager.getSkillLevel(id), max = SkillManager.getMaxSkillLevel(id);
        var costPanel = costText?.transform.parent?.sceneObject;
        if (level == 0)
        {
            levelText?.sceneObject.SetActive(false);
            descText?.sceneObject.SetActive(false);
            naText?.sceneObject.SetActive(true);
            btnText?.updateText("BUY");
            costPanel?.SetActive(true);
        }
        else
        {
            if (levelText != null)
            {
                levelText.sceneObject.SetActive(true);
                levelText.updateText("LEVEL");
                levelText.appendText(" <b>" + level.ToString(CultureInfo.InvariantCulture) + "</b>");
            }
            if (descText != null)
            {
                descText.sceneObject.SetActive(true);
                descText.updateText(SkillManager.getSkillDataName(id));
                descText.appendText(" <b>" + SkillManager.getSkillData(id, level).ToString(CultureInfo.InvariantCulture));
                string unit = SkillManager.getSkillDataUnit(id);
                descText.appendText(" " + (unit.Length > 0 && LangManager.hasInstance ? LangManager.instance.getLocalizedString(unit) : "") + "</b>");
            }
            naText?.sceneObject.SetActive(false);
            bool atMax = level >= max;
            // tree breaking has no number to show
            if (atMax && id == "treebreak") descText?.sceneObject.SetActive(false);
            btnText?.updateText(atMax ? "MAXLV" : "UPGRADE");
            costPanel?.SetActive(!atMax);
        }
        if (costText != null)
        {
            int cost = SkillManager.getSkillCost(id);
            costText.text = cost.ToString(CultureInfo.InvariantCulture);
            costText.color = ScoreManager.getStar() >= cost ? affordableColor : unaffordableColor;
            costText.rectTransform.SetSizeWithCurrentAnchors(0, costText.preferredWidth + 10f);
        }
    }

    /// <summary>Buys the next level of the chosen skill.</summary>
    public void buyButtonClick()
    {
        if (currentSkill == null) return;
        if (!SkillManager.acquireSkill(currentSkill))
        {
            SfxManager.Fail();
            refusal?.play();
            return;
        }
        SfxManager.Success();
        updateBuyPanel();
    }

    /// <summary>Refreshes every entry's level label.</summary>
    public void updateSkillLevel()
    {
        for (int i = 0; i < skillItemList.Count; i++) skillItemList[i].updateUI();
    }
}
