/*
 * Checks playback timing with a clip that draws nothing and only notes the times it was asked for.
 * The player helper builds a VideoPlayer in the scene and gives it such a Recorder; the tests then
 * let engine frames pass and compare the player's time and state with the recorded list. Playing,
 * looping, stopping, seeking and changing clips are covered this way without any video file.
 */
namespace PowderRun.Tests.Platform.Rendering;

public sealed class VideoPlayerTests : EngineTest
{
    /// <summary>A clip that records what it was asked to draw.</summary>
    sealed class Recorder : VideoClip
    {
        /// <summary>
        /// Holds the requested times in the order of the calls, so repeated or skipped pictures can
        /// be seen.
        /// </summary>
        public readonly List<float> frames = new();
        public int prepared, released;
        public Recorder(float length, float fps) { this.length = length; frameRate = fps; width = 8; height = 6; }
        protected internal override void prepare() => prepared++;
        protected internal override void renderFrame(RenderTexture target, float time) => frames.Add(time);
        protected internal override void release() => released++;
    }

    /// <summary>
    /// The clip is assigned last, because assigning it already draws its first picture; looping and
    /// the target image are in place by then.
    /// </summary>
    VideoPlayer player(Recorder clip, bool loop, RawImage? image = null)
    {
        VideoPlayer p = null!;
        scene.buildScope(() =>
        {
            p = new SceneObject("Video").AddComponent<VideoPlayer>();
            p.isLooping = loop;
            p.targetGraphic = image;
        });
        p.clip = clip;
        return p;
    }

    [Fact]
    public void APlayingClipDrawsEachOfItsFramesOnceAtItsOwnRateAndLoops()
    {
        var clip = new Recorder(1f, 10f);
        var p = player(clip, loop: true);
        int loops = 0;
        p.loopPointReached += _ => loops++;
        p.Play();
        frames(90); // 1.5 s at 60 frames per second
        Assert.True(p.isPlaying);
        Assert.Equal(1, clip.prepared);
        // The end of the clip is passed once, at 1 s, which leaves 1.5 − 1 = 0.5 s on the clock.
        Assert.Equal(1, loops);
        Assert.Equal(0.5f, p.time, 2);
        // ten pictures per pass, at the frames' own times, never the same frame twice in a row
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 0f, 0.1f, 0.2f, 0.3f, 0.4f }, clip.frames.Select(f => MathF.Round(f, 3)).Take(15));
        // 1.5 s at ten pictures a second makes 15. A sixteenth is allowed because summed frame
        // times may just reach the next picture at 0.5 s.
        Assert.InRange(clip.frames.Count, 15, 16);
        Assert.NotNull(p.texture);
        Assert.Equal((8, 6), (p.texture!.width, p.texture.height));
    }

    [Fact]
    public void AClipThatDoesNotLoopStopsOnItsLastFrame()
    {
        var clip = new Recorder(0.5f, 10f);
        var p = player(clip, loop: false);
        int ends = 0;
        p.loopPointReached += _ => ends++;
        p.Play();
        // One second of frames, twice the clip's length, shows that the end is reported once and
        // not again while the player stands there.
        frames(60);
        Assert.False(p.isPlaying);
        Assert.Equal(1, ends);
        Assert.Equal(0.5f, p.time);
        // The time rests at the full 0.5 s, where 0.5 × 10 would be picture 5, but the last of the
        // five pictures is number 4, at 0.4 s.
        Assert.Equal(4, p.frame);
        Assert.Equal(0.4f, clip.frames[^1], 3);
    }

    [Fact]
    public void StopRewindsPausePausesAndANewClipStartsFromItsFirstFrame()
    {
        var first = new Recorder(2f, 10f);
        var p = player(first, loop: true);
        p.Play();
        frames(30);
        p.Pause();
        float held = p.time;
        int drawn = first.frames.Count;
        frames(30);
        Assert.Equal(held, p.time);
        Assert.Equal(drawn, first.frames.Count);
        p.Play();
        frames(6);
        Assert.True(p.time > held);

        var second = new Recorder(2f, 10f);
        p.clip = second;
        Assert.Equal(1, first.released);
        Assert.Equal(0f, p.time);
        // The new clip's first picture is drawn by the assignment itself, before another frame
        // passes.
        Assert.Equal(new[] { 0f }, second.frames);
        p.Stop();
        Assert.False(p.isPlaying);
        Assert.Equal(0f, p.time);
        frames(10);
        // Neither Stop nor the ten frames after it asks the clip for another picture.
        Assert.Single(second.frames);
    }

    [Fact]
    public void SeekingWrapsALoopingClipAndTheRawImageShowsTheFrames()
    {
        RawImage image = null!;
        scene.buildScope(() => image = UiFactory.rect("Img", UiFactory.canvas("C")).sceneObject.AddComponent<RawImage>());
        var clip = new Recorder(2f, 10f);
        var p = player(clip, loop: true, image);
        p.Play();
        // Seeking wraps by the clip's length of 2 s: 4.5 becomes 0.5, and −0.5 further down
        // becomes 1.5. The picture for the new time is drawn at once, without waiting for a frame.
        p.time = 4.5f;
        Assert.Equal(0.5f, p.time, 3);
        Assert.Equal(0.5f, clip.frames[^1], 3);
        p.time = -0.5f;
        Assert.Equal(1.5f, p.time, 3);
        Assert.NotNull(image.texture);
        Assert.Equal((8, 6), (image.texture!.width, image.texture.height));
        Assert.False(image.texture.bottomUp);
    }
}
