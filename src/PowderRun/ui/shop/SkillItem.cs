using PowderRun.Progression;
using PowderRun.UI.Language;

namespace PowderRun.UI.Shop;

/// <summary>One entry of the skill list: its first child shows the skill's name, its second the level.</summary>
public sealed class SkillItem : Component
{
    public string skill = "";
    /// <summary>The entry's background (optional): brighter while its skill is shown in the panel.</summary>
    public Image? background;
    public ColorF normalColor = ColorF.white, selectedColor = ColorF.white;

    public void init(string id)
    {
        skill = id;
        updateUI();
    }

    /// <summary>Name, and "Lv." with the level once the skill is owned.</summary>
    public void updateUI()
    {
        var ch = transform;
        if (ch.childCount > 0) ch.GetChild(0).sceneObject.GetComponent<LocalizationText>()?.updateText(skill);
        if (ch.childCount > 1)
        {
            var t = ch.GetChild(1).sceneObject.GetComponent<Text>();
            if (t != null)
            {
                int lv = SkillManager.getSkillLevel(skill);
                t.text = lv == 0 ? "" : "Lv." + lv.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Selects the skill named like this entry's object.</summary>
    public void onClick() => SkillView.instance.selectSkill(sceneObject.name);

    public void setSelected(bool selected)
    {
        if (background != null) background.color = selected ? selectedColor : normalColor;
    }
}
