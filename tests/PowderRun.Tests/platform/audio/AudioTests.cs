/*
 * Exercises clips, sources, music streams and sample conversion without needing sound output. Most
 * source tests build an AudioSource through the helper below, start it, step the engine with
 * frames(n) and then ask isPlaying, so time passes by counted frames and not by the wall clock.
 * Music is tested apart from that by calling render directly, which pulls samples from the
 * generator as a device would. The remaining tests pin down the limits of volumes, samples and
 * sample rates.
 */
namespace PowderRun.Tests.Platform.Audio;

/// <summary>
/// Audio without a playback device (this machine has none; the headless host never opens one): every
/// call is safe and sources keep their playing state on the frame clock.
/// </summary>
public sealed class AudioTests : EngineTest
{
    const int RATE = 44100;
    /// <summary>
    /// A quiet sine of seconds * RATE samples; tone(0.5f) gives 22050 of them. The tests depend on
    /// its length, not its pitch.
    /// </summary>
    static AudioClip tone(float seconds) => AudioClip.fromPcm("tone", Enumerable.Range(0, (int)(seconds * RATE)).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray(), RATE);

    /// <summary>
    /// The settings are applied inside the build scope, right after the component is added, so
    /// values such as playOnAwake are in place before the scope ends. The local starts as null
    /// because it is assigned from within the lambda.
    /// </summary>
    AudioSource source(Action<AudioSource>? configure = null)
    {
        AudioSource? s = null;
        scene.buildScope(() =>
        {
            s = new SceneObject("speaker").AddComponent<AudioSource>();
            configure?.Invoke(s);
        });
        return s!;
    }

    [Fact]
    public void InitWithoutADeviceSaysSoOnceAndLeavesAudioOff()
    {
        // The flag outlives a single test. If the message was logged earlier in the process, this
        // test must see no new line; otherwise it must see one from the two init calls.
        bool alreadyLogged = AudioSystem.noDeviceLogged;
        AudioSystem.init();
        AudioSystem.init();
        if (AudioSystem.isReady)
        {
            // a machine with a sound card: the device opened, and it closes again cleanly
            AudioSystem.shutdown();
            Assert.False(AudioSystem.isReady);
            return;
        }
        Assert.Equal(alreadyLogged ? 0 : 1, log.Count(l => l == "Audio off: no sound device"));
        AudioSystem.masterVolume = 0.3f;
        Assert.Equal(0.3f, AudioSystem.masterVolume);
        // Values above the range are clamped: 7 becomes 1.
        AudioSystem.masterVolume = 7f;
        Assert.Equal(1f, AudioSystem.masterVolume);
        AudioSystem.update();
        AudioSystem.shutdown();
    }

    [Fact]
    public void AClipPlaysForItsLengthOnTheFrameClock()
    {
        var s = source(a => a.clip = tone(0.5f));
        Assert.False(s.isPlaying);
        s.Play();
        Assert.True(s.isPlaying);
        frames(25); // 0.42 s
        Assert.True(s.isPlaying);
        frames(10); // 0.58 s
        Assert.False(s.isPlaying);
        s.Play();
        Assert.True(s.isPlaying);
        s.Stop();
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// Playing time is length divided by pitch: 0.5 / 2 = 0.25 s is over within 20 frames, while
    /// 0.5 / 0.5 = 1 s outlasts 50 frames.
    /// </summary>
    [Theory]
    [InlineData(2f, 20, false)]  // twice as fast: a 0.5 s clip is over after 0.33 s
    [InlineData(0.5f, 50, true)] // half speed: still sounding after 0.83 s
    public void PitchChangesHowLongAClipSounds(float pitch, int frameCount, bool stillPlaying)
    {
        var s = source(a => { a.clip = tone(0.5f); a.pitch = pitch; });
        s.Play();
        frames(frameCount);
        Assert.Equal(stillPlaying, s.isPlaying);
    }

    [Fact]
    public void ALoopingClipPlaysUntilStopped()
    {
        var s = source(a => { a.clip = tone(0.1f); a.loop = true; });
        s.Play();
        // Two seconds, or twenty times the clip's length.
        frames(120);
        Assert.True(s.isPlaying);
        s.Stop();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndDisablingStops()
    {
        // Looping keeps the short clip from ending by itself, so the stop seen below can only come
        // from disabling the object.
        var s = source(a => { a.clip = tone(0.1f); a.loop = true; a.playOnAwake = true; });
        frames(1);
        Assert.True(s.isPlaying);
        s.sceneObject.SetActive(false);
        Assert.False(s.isPlaying);
        s.sceneObject.SetActive(true);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndKeepTheSourceBusyForTheirLength()
    {
        var s = source();
        var hit = tone(0.2f);
        // Three times as many shots as there are voices: running out of voices must not throw. The
        // shots overlap instead of queueing, so the source is free again after one clip length of
        // 0.2 s.
        for (int i = 0; i < AudioClip.MAX_ONE_SHOT_VOICES * 3; i++) s.PlayOneShot(hit, 0.6f);
        Assert.True(s.isPlaying);
        frames(15); // 0.25 s
        Assert.False(s.isPlaying);
        s.PlayOneShot(null!, 1f); // nothing to play: ignored
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void NothingToPlayIsIgnored()
    {
        // A clip with no samples can be created, but playing it leaves the source stopped.
        var empty = source(a => a.clip = AudioClip.fromPcm("silence", [], RATE));
        empty.Play();
        Assert.False(empty.isPlaying);
        var none = source();
        none.Play();
        none.Stop();
        Assert.False(none.isPlaying);
    }

    [Fact]
    public void ChangingTheClipWhilePlayingStopsTheOldOne()
    {
        var s = source(a => { a.clip = tone(1f); });
        s.Play();
        frames(2);
        // Only about 0.05 s of a one-second clip will have passed at the check, so the source
        // stops because of the swap and not because the clip ran out. The new clip does not start
        // by itself.
        s.clip = tone(1f);
        frames(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void ASourceRoutedToMusicControlsTheStreamWithoutCallingItsGeneratorHeadless()
    {
        int calls = 0;
        // Counts generator calls; the count must still be zero at the end, since headless playback
        // changes state without rendering.
        using var music = new MusicStream("theme", buffer => { calls++; buffer.Fill(0.1f); });
        var s = source(a => { a.music = music; a.volume = 0.25f; });
        Assert.False(s.isPlaying);
        s.Play();
        Assert.True(music.isPlaying);
        Assert.True(s.isPlaying);
        Assert.Equal(0.25f, music.volume);
        // Play handed over the first volume. A later change has reached the stream once the frames
        // and the audio update have run.
        s.volume = 0.5f;
        frames(3);
        AudioSystem.update();
        Assert.Equal(0.5f, music.volume);
        s.Stop();
        Assert.False(music.isPlaying);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void MusicPlaysAndStopsAndRefusesUseAfterDispose()
    {
        var music = new MusicStream("theme", b => b.Clear());
        music.play();
        // Starting twice is allowed, and so is disposing twice below; only play after Dispose
        // throws.
        music.play();
        Assert.True(music.isPlaying);
        // NaN becomes silence instead of being stored.
        music.volume = float.NaN;
        Assert.Equal(0f, music.volume);
        music.stop();
        Assert.False(music.isPlaying);
        music.Dispose();
        music.Dispose();
        Assert.Throws<ObjectDisposedException>(() => music.play());
    }

    [Fact]
    public void LoopingMusicWrapsWithoutASeamAndGeneratorOutputIsCleaned()
    {
        // Three samples fill a buffer of seven as 3 + 3 + 1. The next buffer therefore starts at
        // the second sample, 0.2, because the position carries over between calls.
        using var music = MusicStream.looping("loop", [0.1f, 0.2f, 0.3f]);
        var buffer = new float[7];
        Assert.True(music.render(buffer));
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f }, buffer);
        Assert.True(music.render(buffer));
        Assert.Equal(0.2f, buffer[0]); // continues where the previous buffer stopped

        // NaN is replaced by 0 and values beyond full scale are clamped to 1 or -1, while 0.5
        // passes unchanged.
        using var wild = new MusicStream("wild", b => { b[0] = float.NaN; b[1] = 3f; b[2] = -3f; b[3] = 0.5f; });
        var out4 = new float[4];
        Assert.True(wild.render(out4));
        Assert.Equal(new[] { 0f, 1f, -1f, 0.5f }, out4);
    }

    [Fact]
    public void AFailingGeneratorStopsItsMusicWithALogLine()
    {
        using var music = new MusicStream("broken", _ => throw new InvalidOperationException("boom"));
        music.play();
        // The exception is caught inside render, which returns false, so it does not reach the
        // caller.
        Assert.False(music.render(new float[16]));
        Assert.False(music.isPlaying);
        Assert.Contains(log, l => l.Contains("broken") && l.Contains("boom"));
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not -32768. Results are rounded:
    /// 0.5 * 32767 = 16383.5 becomes 16384, and -0.25 * 32767 = -8191.75 becomes -8192.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(2.5f, 32767)]
    [InlineData(-9f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    public void SamplesConvertTo16BitWithClipping(float sample, short expected)
    {
        Assert.Equal(expected, Pcm.toInt16(sample));
        var into = new short[1];
        // The buffer overload has to agree with the single-sample one.
        Pcm.toInt16([sample], into);
        Assert.Equal(expected, into[0]);
    }

    [Fact]
    public void AClipKeepsItsOwnCopyOfTheSamples()
    {
        var samples = new[] { 0.1f, 0.2f, 0.3f, 0.4f };
        var clip = AudioClip.fromPcm("c", samples, 8000);
        samples[0] = 0.9f;
        Assert.Equal(0.1f, clip.pcm[0]);
        Assert.Equal(4, clip.frames);
        // 4 samples / 8000 per second = 0.0005 s.
        Assert.Equal(0.0005f, clip.length, 6);
        Assert.Equal(8000, clip.sampleRate);
        Assert.False(clip.isLoaded);
        clip.unload(); // nothing loaded: harmless
    }

    /// <summary>
    /// Besides zero and a negative rate, 999 is too low and 400000 too high. Clips and streams
    /// refuse them on creation, before anything plays.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-44100)]
    [InlineData(999)]
    [InlineData(400000)]
    public void ImpossibleSampleRatesAreRefused(int rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.fromPcm("x", [0f], rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MusicStream("x", b => b.Clear(), rate));
    }
}
