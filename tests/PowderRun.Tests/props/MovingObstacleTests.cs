/*
 * Drives the sliding platform and the collapsing temple road through frames and reads their
 * transforms afterwards. The helpers platformAt and road instantiate a template and run one frame
 * of zero length, so that speeds and directions can be read before anything has moved. Tests then
 * advance time in known amounts and compare the travel with the component's own speed fields,
 * since those differ from piece to piece.
 */
using PowderRun.Props;
using PowderRun.Scenes;
using PowderRun.World;

namespace PowderRun.Tests.Props;

public class MovingObstacleTests : EngineTest
{
    public MovingObstacleTests()
    {
        scene = SceneManager.loadEmpty("SampleScene", () => WorldSetup.build());
        frames(1);
    }

    static SceneObject platformAt(float x)
    {
        var o = ResourceManager.instance.GO_magicCave_movingPlatform!.Instantiate(new Vector3(x, 3f, 40f), Quaternion.Identity);
        frames(1, 0f); // starts it without moving it
        return o;
    }

    [Theory]
    [InlineData(6f, -1)]
    [InlineData(-6f, 1)]
    public void APlatformBeyondATurningPointTurnsBackAtOnce(float x, int towards)
    {
        var o = platformAt(x);
        var p = o.GetComponent<MovingPlatform>()!;
        frames(1, 0.1f);
        Assert.Equal(towards, p.direction);
        // The whole 0.1 s counts in the new direction, so the turn has to come before the first
        // move: at speed 4 a platform at 6 ends at 5.6.
        Assert.Equal(x + towards * 0.1f * p.speed, o.transform.position.X, 4);
        Assert.Equal(new Vector2(3f, 40f), new Vector2(o.transform.position.Y, o.transform.position.Z));
    }

    [Fact]
    public void PlatformsSlideBetweenTheTurningPointsAtThreeToFiveUnitsASecond()
    {
        var speeds = new HashSet<float>();
        var dirs = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            var o = platformAt(0f);
            var p = o.GetComponent<MovingPlatform>()!;
            speeds.Add(p.speed);
            dirs.Add(p.direction);
            float minX = float.MaxValue, maxX = float.MinValue;
            // 330 frames at 60 a second are 5.5 s. The slowest platform covers 16.5 units in that
            // time, enough for the 5 to one turning point and the 10 to the other.
            for (int f = 0; f < 330; f++)
            {
                frames(1);
                minX = MathF.Min(minX, o.transform.position.X);
                maxX = MathF.Max(maxX, o.transform.position.X);
            }
            // it may overshoot a turning point by one physics step's travel
            Assert.InRange(maxX, 5f, 5f + p.speed * Time.FIXED_STEP + 1e-4f);
            Assert.InRange(minX, -5f - p.speed * Time.FIXED_STEP - 1e-4f, -5f);
            // The next platform starts at the same spot, so this one has to go first.
            SceneObject.Destroy(o);
        }
        // The sets must come out complete: with even odds, 30 draws miss one of three speeds about
        // 16 times in a million.
        Assert.Equal(new HashSet<float> { 3f, 4f, 5f }, speeds);
        Assert.Equal(new HashSet<int> { -1, 1 }, dirs);
    }

    [Fact]
    public void ThePlatformCarriesSolidSnowGroundAlongWithIt()
    {
        var o = platformAt(0f);
        frames(30);
        float x = o.transform.position.X;
        Assert.True(Physics.Raycast(new Vector3(x + 0.37f, 20f, 40.21f), -Vector3.UnitY, out var hit, 50f, LayerMask.GetMask("Terrain")));
        Assert.Equal(3f, hit.point.Y, 2);
        Assert.Equal("Snow", hit.collider.tag);
    }

    static SceneObject road(bool stairs)
    {
        var rm = ResourceManager.instance;
        var o = (stairs ? rm.GO_templeRoad_stairs : rm.GO_templeRoad_roads)[0].Instantiate(new Vector3(0f, 0f, 30f), Quaternion.Identity);
        frames(1, 0f);
        return o;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoadPieceNobodyTouchesNeverMoves(bool stairs)
    {
        var o = road(stairs);
        frames(120);
        Assert.Equal(new Vector3(0f, 0f, 30f), o.transform.position);
        Assert.Equal(Quaternion.Identity, o.transform.rotation);
        Assert.False(o.GetComponentInChildren<TempleRoadCollapse>()!.collapsing);
    }

    [Fact]
    public void ABallRollingOntoARoadPieceMakesItRollAboutZAndSink()
    {
        var o = road(false);
        var collapse = o.GetComponentInChildren<TempleRoadCollapse>()!;
        Assert.InRange(MathF.Abs(collapse.rollSpeed), 10f, 21f);
        Assert.InRange(collapse.sinkSpeed, 0f, 0.7f);
        SceneObject ball = null!;
        scene.buildScope(() =>
        {
            ball = new SceneObject("Ball") { tag = "Player" };
            ball.transform.position = new Vector3(0.3f, 3f, 30.2f);
            ball.transform.localScale = new Vector3(2f);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        });
        for (int i = 0; i < 20 && !collapse.collapsing; i++) frames(1, Time.FIXED_STEP);
        Assert.True(collapse.collapsing);
        SceneObject.Destroy(ball);
        // A frame of zero length after the destroy does not move the road, so the next frame shows
        // the collapse's own motion without the ball.
        frames(1, 0f);
        var before = o.transform.rotation;
        float y = o.transform.position.Y;
        frames(1, 0.1f);
        // Multiplying by the inverse leaves just the turn made in this frame, in world axes. The
        // Euler angle may be read as 0 to 360, so a roll of -1.5 degrees can come back as 358.5
        // and is brought down by 360.
        var turn = o.transform.rotation * Quaternion.Inverse(before);
        // a roll about the world z axis by rotVelocity · dt degrees, and a drop of fallVelocity · dt
        Assert.Equal(collapse.rollSpeed * 0.1f, EulerAngles.fromQuaternion(turn).Z is var z && z > 180f ? z - 360f : z, 2);
        Assert.Equal(y - collapse.sinkSpeed * 0.1f, o.transform.position.Y, 4);
        // it keeps going after the ball has gone
        frames(30);
        // Equality is allowed because sinkSpeed may be 0.
        Assert.True(o.transform.position.Y <= y);
    }
}
