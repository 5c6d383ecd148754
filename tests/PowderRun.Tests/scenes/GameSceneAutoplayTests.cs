/*
 * Lets the autoplay bot play the game scene until it has begun a third run, collecting the ball's
 * states and its farthest distance on the way, and then checks those, the log and the rows of the
 * world. The options must be set before the scene is loaded, since the bot is looked up right
 * after.
 */
using PowderRun.Player;
using PowderRun.Scenes;

namespace PowderRun.Tests.Scenes;

public sealed class GameSceneAutoplayTests : EngineTest
{
    public GameSceneAutoplayTests()
    {
        Prefs.store = new MemoryStore();
        Engine.options = new GameOptions { autoplay = true };
    }

    public override void Dispose()
    {
        Engine.options = new GameOptions();
        base.Dispose();
    }

    [Fact]
    public void TheBotPlaysRunAfterRunThroughTheResultScreen()
    {
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        var bot = SceneManager.activeScene.findFirst<AutoPlay>();
        Assert.NotNull(bot);
        var ball = SnowBall.instance;
        float farthest = 0f;
        var states = new HashSet<SnowBall.STATE>();
        // Stops early at the third run; the 9000 frames are only a limit, so a stuck bot fails
        // below instead of hanging.
        for (int i = 0; i < 9000 && bot!.runs < 3; i++)
        {
            frames(1);
            states.Add(ball.gameState);
            farthest = MathF.Max(farthest, ball.transform.position.Z);
        }
        Assert.True(bot!.runs >= 3, "runs " + bot.runs + ", deaths " + bot.deaths);
        Assert.True(bot.deaths >= 2);
        Assert.Contains(SnowBall.STATE.DIE, states);
        Assert.True(farthest > 200f, "farthest " + farthest);
        Assert.Contains(log, l => l.StartsWith("AUTOPLAY run 1: "));
        Assert.Contains(log, l => l.StartsWith("Meter upload"));
        // the world follows the ball: rows around it exist, none left far behind
        var world = ball.worldManager!;
        // Rows are 24 units long: at Z = 250 the ball is in row 10, and rows 7 to 14 may exist.
        int row = (int)MathF.Floor(ball.transform.position.Z / 24f);
        Assert.All(world.chunkStacks.Keys, k => Assert.InRange(k, row - 3, row + 4));
    }
}
