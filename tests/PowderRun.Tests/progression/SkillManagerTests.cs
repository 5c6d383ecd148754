/*
 * Tests the skill shop: prices and values by level, purchases, and the repair and refund of old
 * stored data. Levels are stored under "item_" plus the id, activation under "act_" plus the id,
 * and the price is paid from the "star" balance that ScoreManager reads. Tests write the store
 * first and then call create, because refunds and range checks must find the old values. The
 * static methods then answer from the created manager.
 */
using PowderRun.Progression;

namespace PowderRun.Tests.Progression;

public sealed class SkillManagerTests : EngineTest
{
    static SkillManager create() => new SceneObject("Skills").AddComponent<SkillManager>();

    [Fact]
    public void AFreshStoreOwnsNothing()
    {
        create();
        foreach (var s in SkillManager.skills)
        {
            Assert.Equal(0, SkillManager.getSkillLevel(s));
            Assert.False(SkillManager.hasSkill(s));
            Assert.Equal(0f, SkillManager.getSkillData(s));
            Assert.False(SkillManager.isSkillActivated(s));
        }
        // At level 0 the cost is the price of the first level.
        Assert.Equal(100, SkillManager.getSkillCost("magnet"));
        Assert.Equal(0, ScoreManager.getStar()); // nothing refunded
    }

    /// <summary>
    /// The cost is the price of the next level, while the value belongs to the level already owned:
    /// magnet at level 2 gives 5 and asks 400 for level 3. At the top level the cost is 0, and at
    /// level 0 the value is 0.
    /// </summary>
    [Theory]
    [InlineData("magnet", 0, 100, 0f)]
    [InlineData("magnet", 2, 400, 5f)]
    [InlineData("magnet", 5, 0, 8f)]
    [InlineData("starcombo", 1, 400, 3.7f)]
    [InlineData("starcombo", 4, 1000, 5.8f)]
    [InlineData("boost", 3, 1200, 700f)]
    [InlineData("boost", 5, 0, 900f)]
    [InlineData("treebreak", 0, 800, 0f)]
    [InlineData("treebreak", 1, 0, 0f)]
    public void CostAndValueFollowTheStoredLevel(string s, int level, int cost, float data)
    {
        Prefs.SetInt("item_" + s, level);
        create();
        Assert.Equal(level, SkillManager.getSkillLevel(s));
        Assert.Equal(level > 0, SkillManager.hasSkill(s));
        Assert.Equal(cost, SkillManager.getSkillCost(s));
        Assert.Equal(data, SkillManager.getSkillData(s));
    }

    [Fact]
    public void TableQueriesAnswerForAnyLevelAndAnyId()
    {
        create();
        // Given a level, the table answers without regard to the level owned, which is 0 here.
        Assert.Equal(900f, SkillManager.getSkillData("boost", 5));
        Assert.Equal(3.7f, SkillManager.getSkillData("starcombo", 1));
        Assert.Equal(new[] { 5, 5, 5, 1 }, SkillManager.skills.Select(SkillManager.getMaxSkillLevel));
        // Table queries answer an unknown id with 0 or empty text, but asking for its owned level
        // throws.
        Assert.Equal(0, SkillManager.getMaxSkillLevel("dash"));
        Assert.Equal("RADIUS", SkillManager.getSkillDataName("magnet"));
        Assert.Equal("SECONDS", SkillManager.getSkillDataUnit("starcombo"));
        Assert.Equal("", SkillManager.getSkillDataUnit("treebreak"));
        Assert.Equal("", SkillManager.getSkillDataName("dash"));
        Assert.Throws<KeyNotFoundException>(() => SkillManager.getSkillLevel("dash"));
        // Levels count from 1 and magnet has five, so 6 is outside the table.
        Assert.Throws<ArgumentOutOfRangeException>(() => SkillManager.getSkillData("magnet", 6));
    }

    /// <summary>
    /// A balance equal to the price is enough: 200 buys and 199 does not. Magnet at level 3 costs
    /// 800, so 1000 leaves 200.
    /// </summary>
    [Theory]
    [InlineData("starcombo", 0, 199, false, 199, 0)]
    [InlineData("starcombo", 0, 200, true, 0, 1)]
    [InlineData("magnet", 3, 799, false, 799, 3)]
    [InlineData("magnet", 3, 1000, true, 200, 4)]
    [InlineData("boost", 5, 5000, false, 5000, 5)]     // already at the top
    [InlineData("treebreak", 0, 800, true, 0, 1)]
    public void PurchaseSpendsExactlyThePrice(string s, int level, int balance, bool bought, int balanceAfter, int levelAfter)
    {
        Prefs.SetInt("item_" + s, level);
        Prefs.SetInt("star", balance);
        var m = create();
        string? raised = null;
        // Stays null unless the purchase succeeds, so a refusal that still raised the event would
        // be seen.
        m.skillAcquired += id => raised = id;

        Assert.Equal(bought, SkillManager.acquireSkill(s));
        Assert.Equal(balanceAfter, ScoreManager.getStar());
        Assert.Equal(levelAfter, SkillManager.getSkillLevel(s));
        // The default of -1 tells a missing key from a stored level 0.
        Assert.Equal(levelAfter, Prefs.GetInt("item_" + s, -1));
        // Buying also activates the skill; a level merely found in the store does not.
        Assert.Equal(bought, SkillManager.isSkillActivated(s));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt("act_" + s, 0));
        Assert.Equal(bought ? s : null, raised);
    }

    [Fact]
    public void TreebreakSellsOnce()
    {
        Prefs.SetInt("star", 5000);
        create();
        Assert.True(SkillManager.acquireSkill("treebreak"));
        // Here a cost of 0 means sold out, not free: the next purchase is refused despite 4200
        // stars.
        Assert.Equal(0, SkillManager.getSkillCost("treebreak"));
        Assert.False(SkillManager.acquireSkill("treebreak"));
        Assert.Equal(4200, ScoreManager.getStar());
    }

    [Fact]
    public void LevelsAndFlagsSurviveANewScene()
    {
        Prefs.SetInt("star", 10000);
        create();
        SkillManager.acquireSkill("magnet");
        SkillManager.acquireSkill("magnet");
        SkillManager.acquireSkill("boost");

        // Loading drops the manager, so the levels below can come from the store alone.
        SceneManager.loadEmpty("Again");
        Assert.False(SkillManager.hasInstance);
        create();
        Assert.Equal(2, SkillManager.getSkillLevel("magnet"));
        Assert.Equal(1, SkillManager.getSkillLevel("boost"));
        Assert.True(SkillManager.isSkillActivated("boost"));
        Assert.False(SkillManager.isSkillActivated("starcombo"));
        // Two magnet levels at 100 and 200, and the first boost level at 300.
        Assert.Equal(10000 - 100 - 200 - 300, ScoreManager.getStar());
    }

    /// <summary>
    /// The refund sums the prices of the dash levels owned, and any colour count adds 200: dash
    /// level 2 returns 1200, so with colour it is 1400.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 400)]
    [InlineData(3, 0, 2800)]
    [InlineData(5, 0, 8400)]
    [InlineData(9, 0, 8400)]    // levels beyond the earlier maximum refund the five entries
    [InlineData(-2, 0, 0)]
    [InlineData(0, 1, 200)]
    [InlineData(0, 4, 200)]     // the colour purchase is one item whatever the count
    [InlineData(2, 1, 1400)]
    public void OldPurchasesAreRefundedOnce(int dash, int color, int refund)
    {
        Prefs.SetInt("star", 50);
        Prefs.SetInt("item_dash", dash);
        Prefs.SetInt("item_color", color);
        create();
        Assert.Equal(50 + refund, ScoreManager.getStar());
        // The old keys are set to 0, which is why the second create refunds nothing.
        Assert.Equal(0, Prefs.GetInt("item_dash", -1));
        Assert.Equal(0, Prefs.GetInt("item_color", -1));

        SceneManager.loadEmpty("Again");
        create();
        Assert.Equal(50 + refund, ScoreManager.getStar());
    }

    [Theory]
    [InlineData("magnet", 99, 5)]
    [InlineData("treebreak", 3, 1)]
    [InlineData("boost", -4, 0)]
    public void ALevelOutsideTheTableIsClampedInsteadOfCrashing(string s, int stored, int level)
    {
        Prefs.SetInt("item_" + s, stored);
        create();
        Assert.Equal(level, SkillManager.getSkillLevel(s));
        // Level 1 sits at index 0 of the table; level 0 has no entry, so its value is 0.
        Assert.Equal(level == 0 ? 0f : SkillManager.skillsData[Array.IndexOf(SkillManager.skills, s)][level - 1], SkillManager.getSkillData(s));
        // The clamp is reported in the log with the key concerned.
        Assert.Contains(log, l => l.StartsWith("Skill level out of range: item_" + s));
    }
}
