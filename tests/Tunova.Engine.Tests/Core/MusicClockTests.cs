namespace Tunova.Engine.Tests.Core;

public class MusicClockTests
{
    private const float FRAME = 1f / 60f;

    [Fact]
    public void WithoutMusicItRunsWithTheFrames()
    {
        var clock = new MusicClock(-3f);

        for (var i = 0; i < 60; i++)
        {
            clock.Step(FRAME, FRAME, null);
        }

        Assert.Equal(-2f, clock.Time, 4);
    }

    [Theory]
    // The music 40 ms ahead or behind: pulled in at most half as fast again, settled within half a second.
    [InlineData(0.04f)]
    [InlineData(-0.04f)]
    public void ItSettlesOnTheMusicWithoutGoingBack(float offset)
    {
        var clock = new MusicClock(10f);
        var music = 10f + offset;
        var previous = clock.Time;
        for (var i = 0; i < 30; i++)
        {
            music += FRAME;
            var time = clock.Step(FRAME, FRAME, music);
            Assert.True(time >= previous);
            Assert.InRange(time - previous, FRAME * 0.5f - 1e-5f, FRAME * 1.5f + 1e-5f);
            previous = time;
        }

        Assert.InRange(clock.Time - music, -0.001f, 0.001f);
    }

    [Fact]
    public void AfterAStallItCatchesUpAtOnceByNoMoreThanTheRealTime()
    {
        var clock = new MusicClock(5f);
        clock.Step(FRAME, FRAME, 5f + FRAME);

        // Half a second without frames: the loop hands on 0.1 s, the music has played 0.5 s.
        var afterStall = clock.Step(0.1f, 0.5, 5f + FRAME + 0.5f);
        Assert.Equal(5f + FRAME + 0.5f, afterStall, 4);

        // A music position far ahead of the real time passed is not taken whole.
        var jumped = clock.Step(0.1f, 0.2, afterStall + 3f);
        Assert.Equal(afterStall + 0.2f, jumped, 4);
    }

    [Fact]
    public void MusicThatRunsFarFromTheRealTimeIsNotFollowed()
    {
        var clock = new MusicClock(0f);
        var music = 0f;
        for (var i = 0; i < 60; i++)
        {
            // A device that plays eight times too fast.
            music += 8 * FRAME;
            clock.Step(FRAME, FRAME, music);
        }

        // Only the first reading, with none before it to compare, pulls the clock (by one frame at most).
        Assert.InRange(clock.Time, 1f, 1f + FRAME / 2 + 1e-4f);
    }
}
