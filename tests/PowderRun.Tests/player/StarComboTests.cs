/*
 * Tests star pickups in a loaded run: the magnet's reach, the combo that quick pickups build, its
 * end after a wait, and how stars behave by distance. The star helper builds a star's objects by
 * hand, and collect passes them straight to ball.StarCollect, so the combo tests need no contact
 * between ball and star. Skill levels go into the store through load's stored callback.
 */
using PowderRun.Player;
using PowderRun.Progression;

namespace PowderRun.Tests.Player;

public sealed class StarComboTests : BallTest
{
    /// <summary>
    /// Returns the model, the middle of three nested objects, while the position is set on the root
    /// above it.
    /// </summary>
    SceneObject star(Vector3 at)
    {
        var root = new SceneObject("Star");
        var model = new SceneObject("StarModel");
        model.transform.SetParent(root.transform, false);
        new SceneObject("StarLook").transform.SetParent(model.transform, false);
        root.transform.position = at;
        return model;
    }

    void collect(int n)
    {
        for (int i = 0; i < n; i++)
        {
            ball.StarCollect(star(ball.transform.position + new Vector3(0f, 0f, 5f)));
            // Six frames, about 0.1 s, keep the next pickup inside the combo window.
            frames(6);
        }
    }

    /// <summary>
    /// Level 0 adds nothing to the size; level 1 adds 4, so size 3 reaches 7 and size 6 reaches 10.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 0f)]
    [InlineData(1, 3f, 7f)]
    [InlineData(5, 3f, 11f)]
    [InlineData(1, 6f, 10f)]
    public void MagnetRadiusIsSizePlusTheSkillValue(int level, float size, float radius)
    {
        load(stored: () => Prefs.SetInt("item_magnet", level));
        untilState(SnowBall.STATE.READY);
        ball.size = size;
        Assert.Equal(radius, ball.getMagnetRadius(), 3);
    }

    /// <summary>
    /// With the skill, the first seven pickups count once and the later ones twice: 8 give 7 + 2 =
    /// 9, and 10 give 7 + 6 = 13.
    /// </summary>
    [Theory]
    [InlineData(false, 8, 8, false)]
    [InlineData(false, 10, 10, false)]
    [InlineData(true, 7, 7, true)]     // one pickup before the doubling the x2 display shows
    [InlineData(true, 8, 9, true)]
    [InlineData(true, 10, 13, true)]   // every pickup of a full combo counts twice
    public void QuickPickupsBuildACombo(bool comboSkill, int pickups, int counted, bool x2Shown)
    {
        load(stored: () => { if (comboSkill) Prefs.SetInt("item_starcombo", 1); });
        startRun();
        collect(pickups);
        Assert.Equal(counted, ScoreManager.instance.starCount);
        // The combo stops growing at the number of pickup sounds.
        Assert.Equal(Math.Min(pickups, ball.starSfx.Length), ball.starCombo);
        Assert.Equal(x2Shown, ball.x2Text!.activeSelf);
    }

    [Fact]
    public void APickupAfterTheComboWindowStartsAgainAtOne()
    {
        load();
        startRun();
        collect(4);
        Assert.Equal(4, ball.starCombo);
        frames((int)(SnowBall.DEFAULT_COMBO_TIME * 60) + 5);
        collect(1);
        Assert.Equal(1, ball.starCombo);
    }

    [Fact]
    public void StarsFarAheadAreHiddenAndAStarInReachFliesIntoTheBall()
    {
        load();
        startRun();
        frames(30);
        var p = ball.transform.position;
        // counted from before the stars exist: the near one may already be caught in the first frames
        int before = ScoreManager.instance.starCount;
        var far = star(p + new Vector3(0f, 0f, 90f)).AddComponent<Star>();
        var nearStar = star(p + new Vector3(1.5f, 0f, 1.5f)).AddComponent<Star>();
        frames(2);
        Assert.Equal(Vector3.Zero, far.look!.localScale);
        Assert.False(far.attract);
        frames(30);
        Assert.True(nearStar.isDestroyed || nearStar.sceneObject.destroyed);
        Assert.Equal(before + 1, ScoreManager.instance.starCount);
    }
}
