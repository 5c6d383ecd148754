/*
 * Plays the real game scene with the autoplay bot, one frame at a time, and watches the ball's
 * state from outside. The constructor turns autoplay on before a test loads the scene, and Dispose
 * puts default options back. One test follows the bot through several runs, one checks that memory
 * is compacted between a death and the next run, and one plants trees ahead of the ball and
 * measures how closely it passes them. Each loop has a frame limit, so a stuck bot ends in a
 * failed assertion and not in a hang.
 */
using PowderRun.Player;
using PowderRun.Scenes;
using PowderRun.Dev;

namespace PowderRun.Tests.Dev;

public sealed class GameSceneAutoplayTests : EngineTest
{
    public GameSceneAutoplayTests()
    {
        Engine.options = new GameOptions { autoplay = true };
    }

    /// <summary>
    /// The options are static: left as they are, autoplay would still be on for whichever test runs
    /// next.
    /// </summary>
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
        // a good run lasts a couple of minutes: allow several before giving up
        for (int i = 0; i < 40000 && bot!.runs < 3; i++)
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
        int row = (int)MathF.Floor(ball.transform.position.Z / 24f);
        // At z 250 the ball is in row 10 (250 / 24 = 10.4), so only rows 7 to 14 may exist.
        Assert.All(world.chunkStacks.Keys, k => Assert.InRange(k, row - 3, row + 4));
    }

    [Fact]
    public void BetweenRunsTheOldWorldsMemoryIsHandedBackBeforeTheNextRun()
    {
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        var bot = SceneManager.activeScene.findFirst<AutoPlay>()!;
        var ball = SnowBall.instance;
        // for each run ended (a revive goes on with the same world): whether a full compacting collection
        // came before the next run began, and what it left scattered
        var handedBack = new List<(bool compacted, double fragmentedShare)>();
        // The index of the last full blocking collection at the time of death, or -1 while no
        // death is waiting for its next run.
        long diedAt = -1;
        bool rebuilt = false;
        for (int i = 0; i < 40000 && handedBack.Count < 2; i++)
        {
            var before = ball.gameState;
            frames(1);
            // Only the frame that enters DIE counts; the frames spent in that state must not move
            // the index forward past the collection being looked for.
            if (before != SnowBall.STATE.DIE && ball.gameState == SnowBall.STATE.DIE) { diedAt = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index; rebuilt = false; }
            if (ball.gameState == SnowBall.STATE.INIT) rebuilt = true;
            // START without an INIT since the death is a revive in the same world, so that death
            // is dropped. This has to come before the next check, which would record it as a new
            // run.
            if (diedAt >= 0 && ball.gameState == SnowBall.STATE.START && !rebuilt) diedAt = -1;
            if (diedAt >= 0 && ball.gameState == SnowBall.STATE.START)
            {
                var full = GC.GetGCMemoryInfo(GCKind.FullBlocking);
                // A higher index than at the death proves that the collection came in between. The
                // Max keeps the division valid when no collection has been recorded and the heap
                // size is 0.
                handedBack.Add((full.Index > diedAt && full.Compacted, (double)full.FragmentedBytes / Math.Max(1, full.HeapSizeBytes)));
                diedAt = -1;
            }
        }
        Assert.True(handedBack.Count == 2, "runs " + bot.runs + ", deaths " + bot.deaths);
        Assert.All(handedBack, static h =>
        {
            Assert.True(h.compacted, "no compacting collection between the death and the next run");
            Assert.True(h.fragmentedShare < 0.1, "the collection left " + (h.fragmentedShare * 100).ToString("0") + " % of the heap as gaps");
        });
    }

    /// <summary>Trees as (x offset from the ball's line, z), planted in the bare start rows where nothing else stands.</summary>
    [Theory]
    [InlineData(new[] { 0f, 62f })]
    [InlineData(new[] { 1.2f, 62f })]
    [InlineData(new[] { -1.2f, 62f })]
    // the second tree stands where a dodge round the first alone would lead
    [InlineData(new[] { 0f, 52f, 5f, 60f })]
    // a row of trees with its one gap on the left
    [InlineData(new[] { -7f, 56f, 0f, 56f, 3.5f, 56f, 7f, 56f, 10.5f, 56f, 14f, 56f })]
    public void TheBotSteersRoundTreesStandingInItsLine(float[] trees)
    {
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        var ball = SnowBall.instance;
        for (int i = 0; i < 3000 && ball.gameState != SnowBall.STATE.START; i++) frames(1);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        // The ball's x is read only once it is rolling, so the offsets are measured from the line
        // it really follows.
        for (int i = 0; i < 600 && ball.transform.position.Z < 15f; i++) frames(1);

        var p = ball.transform.position;
        var planted = new List<Vector3>();
        // The array holds pairs: { 0, 52, 5, 60 } plants one tree straight ahead at z 52 and one 5
        // to the side at z 60.
        for (int k = 0; k < trees.Length; k += 2)
        {
            var tree = new SceneObject("Tree") { tag = "Tree" };
            tree.transform.position = new Vector3(p.X + trees[k], ball.slopeHeightAt(trees[k + 1]), trees[k + 1]);
            var trigger = tree.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(1.3f, 9f, 1.3f);
            // Half of the height 9, so that the box stands on the slope and is not sunk into it.
            trigger.center = new Vector3(0f, 4.5f, 0f);
            planted.Add(tree.transform.position);
        }
        float last = planted.Max(static t => t.Z);

        float closest = float.PositiveInfinity;
        for (int i = 0; i < 900 && ball.gameState == SnowBall.STATE.START && ball.transform.position.Z < last + 4f; i++)
        {
            frames(1);
            var q = ball.transform.position;
            // Sideways distance matters only beside a trunk, so frames more than 1 unit before or
            // after it are left out.
            foreach (var t in planted)
                if (MathF.Abs(q.Z - t.Z) < 1f) closest = MathF.Min(closest, MathF.Abs(q.X - t.X));
        }
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        Assert.True(ball.transform.position.Z >= last + 4f, "stopped at z " + ball.transform.position.Z);
        // The trunk's box is 1.3 wide, so 0.65 plus the ball's radius is the distance between
        // centres at which they would touch.
        Assert.True(closest > ball.getActualRadius() + 0.65f, "passed " + closest + " from a trunk");
    }
}
