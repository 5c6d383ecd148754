/*
 * Drives the leaderboard through the static calls of PlayServiceManager, on the menu and result
 * screens built without a ranking manager. One test follows the whole life of the board: closed at
 * first, opened empty, closed, filled with two scores, opened again and closed by the Escape key.
 */
using PowderRun.Online;
using PowderRun.Scenes;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Result;

namespace PowderRun.Tests.UI;

public sealed class LeaderboardScreenTests : EngineTest
{
    [Fact]
    public void TheGameServicesOpenItWithTheLocalTopScoresAndTheBackKeyClosesItAfterTheFrame()
    {
        Prefs.DeleteKey("leaderboard_meters"); // the store outlives tests; start from an empty board
        PlayServiceManager ps = null!;
        ResultSetup.Parts parts = null!;
        scene.buildScope(() =>
        {
            MenuScreens.addLangManager();
            ps = new SceneObject("PlayService").AddComponent<PlayServiceManager>();
            var cam = new SceneObject("Cam").AddComponent<Camera>();
            var set = MenuScreens.build();
            var blur = ResultSetup.addBlur(set, cam);
            parts = ResultSetup.build(set, new ResultSetup.Managers(cam, set.addScreenSwitcher(blur), blur, null, ps));
        });
        frames(1);
        var ls = parts.leaderboard;
        Assert.False(ls.screen!.activeSelf);
        PlayServiceManager.ShowScoreboard();
        // The instance flag and the static anyOpen must agree, here and again after closing.
        Assert.True(ls.isOpen && LeaderboardScreen.anyOpen);
        Assert.True(ls.emptyText!.activeSelf);
        Assert.All(ls.rows, r => Assert.False(r.root.activeSelf));
        ls.Close();

        // The lower score is reported first, so finding 1200 in the top row shows that the board
        // sorts and does not just keep the order of arrival.
        PlayServiceManager.ReportScore(300);
        PlayServiceManager.ReportScore(1200);
        PlayServiceManager.ShowScoreboard();
        Assert.False(ls.emptyText.activeSelf);
        Assert.Equal(new[] { "1", "2" }, ls.rows.Where(r => r.root.activeSelf).Select(r => r.rank.text));
        Assert.Equal("1200 m", ls.rows[0].meters.text);
        Assert.Equal("300 m", ls.rows[1].meters.text);

        Input.simulate(Key.Escape, true);
        frames(1);
        // The release belongs to a new input frame, and it leaves no key held down.
        Input.beginFrame();
        Input.simulate(Key.Escape, false);
        Assert.False(ls.isOpen);
        Assert.False(LeaderboardScreen.anyOpen);
        Assert.False(ls.screen.activeSelf);
    }
}
