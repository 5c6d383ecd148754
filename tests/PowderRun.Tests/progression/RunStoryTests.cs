/*
 * Tests the recorder that keeps a run's course in buffers of fixed capacity, and the text form of
 * its line. The roll helper simulates a steady run by calling add for each step and then finish,
 * which closes the story at its end. The tests compare the samples, marks and sums with what that
 * steady run must give, then pass the line through encode and decode.
 */
using PowderRun.Progression;

namespace PowderRun.Tests.Progression;

public sealed class RunStoryTests
{
    // a steady run: one physics step of 0.02 s at 25 units a second, a star every 50 units, biomes of 500 units
    static RunStory roll(float length, RunStory? into = null)
    {
        // A story passed in is not emptied here; the caller has to reset it first.
        var s = into ?? new RunStory();
        float z = 1f;
        int step = 0;
        while (z < length)
        {
            float dz = 0.5f;
            z += dz;
            step++;
            // Every 100th step is 50 units of travel, which gives the star spacing.
            s.add(z, dz, 0.02f, 3f + (z % 100f) / 50f, 25f, (int)(z / 500f) % 4, step % 100 == 0 ? 1 : 0);
        }
        s.finish(z, 3f, (int)(z / 500f) % 4);
        return s;
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(5000f)]
    [InlineData(120000f)]
    public void ARunOfAnyLengthFitsWithItsEndsItsStarsAndItsBiomeDistances(float length)
    {
        var s = roll(length);
        Assert.InRange(s.count, 2, RunStory.CAPACITY);
        // The run starts at 1, so the first step of 0.5 puts the first sample at 1.5.
        Assert.Equal(1.5f, s.z[0]);
        Assert.Equal(s.endZ, s.z[s.count - 1]);
        for (int i = 1; i < s.count; i++) Assert.True(s.z[i] > s.z[i - 1]);
        int stars = 0;
        for (int i = 0; i < s.count; i++) stars += s.stars[i];
        // When samples are thinned out to fit, their stars must move to the ones that stay.
        Assert.Equal(s.starTotal, stars);
        // The half percent leaves room for float rounding, as the longest run sums about 240000
        // steps.
        Assert.InRange(s.biomeMeters.Sum(), (s.endZ - 1f) * 0.995f, (s.endZ - 1f) * 1.005f);
        float expected = (s.endZ - 1f) / 25f;
        Assert.InRange(s.seconds, expected * 0.995f, expected * 1.005f);
        // the samples stay spread over the run: no gap wider than two steps
        for (int i = 1; i < s.count; i++) Assert.True(s.z[i] - s.z[i - 1] <= 2f * s.step + 1f);
    }

    [Fact]
    public void RecordingAllocatesNothing()
    {
        // These first runs let one-time allocations happen before the measurement, which then sees
        // the recording itself.
        var s = roll(200000f);
        s.reset();
        roll(1000f, s);
        s.reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        roll(200000f, s);
        for (int i = 0; i < 500; i++) s.mark(RunStory.Mark.Rock, i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AFullListOfMarksStillTakesTheReviveAndTheDeathButCountsEverything()
    {
        var s = new RunStory();
        // Kinds alternate, so rocks and trees each get half of the marks, including the 20 that
        // find the list full.
        for (int i = 0; i < RunStory.MARK_CAPACITY + 20; i++) s.mark(i % 2 == 0 ? RunStory.Mark.Rock : RunStory.Mark.Tree, i);
        s.mark(RunStory.Mark.Revive, 500f);
        s.mark(RunStory.Mark.Death, 900f);
        Assert.Equal(RunStory.MARK_CAPACITY, s.markCount);
        // The death must hold the last place even though the list was full before it came.
        Assert.Equal(RunStory.Mark.Death, s.markKind[s.markCount - 1]);
        Assert.Equal(900f, s.markZ[s.markCount - 1]);
        Assert.Equal((RunStory.MARK_CAPACITY + 20) / 2, s.rocks);
        Assert.Equal((RunStory.MARK_CAPACITY + 20) / 2, s.trees);
        Assert.Equal(1, s.revives);
    }

    [Fact]
    public void TheLinesSurviveTheStoreAtAFewDecimals()
    {
        var s = roll(8000f);
        var text = s.encode();
        Assert.True(text.Length < 3000, text.Length + " characters");
        var line = RunStory.decode(text);
        Assert.NotNull(line);
        // A long story is reduced to ENCODED_POINTS, while a shorter one keeps its own count.
        Assert.Equal(Math.Min(s.count, RunStory.ENCODED_POINTS), line!.count);
        Assert.Equal(s.z[0], line.z[0], 1);
        Assert.Equal(s.endZ, line.endZ, 1);
        Assert.Equal(s.size[s.count - 1], line.size[^1], 1);
    }

    /// <summary>
    /// One bad point spoils the whole line: a wrong number of fields, text or NaN as a figure, or a
    /// distance that goes backwards.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("1:2")]
    [InlineData("1:2:3;x:2:3")]
    [InlineData("10:2:3;5:2:3")]
    [InlineData("1:NaN:3")]
    [InlineData("1:2:3:4")]
    public void ADamagedLineReadsAsNone(string text) => Assert.Null(RunStory.decode(text));
}
