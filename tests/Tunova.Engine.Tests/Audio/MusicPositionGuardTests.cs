using Tunova.Engine.Raylib.Audio;

namespace Tunova.Engine.Tests.Audio;

public class MusicPositionGuardTests
{
    [Theory]
    // Just after a seek near 0 raylib reports the clip's end: the clock's position stands.
    [InlineData(0.05f, 1.98f, false, 0.05f)]
    [InlineData(0.05f, 1.98f, true, 0.05f)]
    public void TheMeasurementIsIgnoredWhileTheStreamSettles(float estimate, float measured, bool loop, float expected)
    {
        var guard = new MusicPositionGuard();
        guard.Restart();

        Assert.Equal(expected, guard.Correct(estimate, measured, 2f, loop, 0.016f));
    }

    [Theory]
    [InlineData(1.00f, 1.10f, false, 1.02f)]
    [InlineData(1.00f, 0.90f, false, 0.98f)]
    // On a loop the short way round counts: 0.1 s ahead across the wrap.
    [InlineData(1.95f, 0.05f, true, 1.97f)]
    [InlineData(0.02f, 1.92f, true, 0.0f)]
    // Without a loop a reading half a clip away is raylib's wrapped count, not a position.
    [InlineData(1.95f, 0.01f, false, 1.95f)]
    public void AfterSettlingThePositionFollowsTheMeasurement(float estimate, float measured, bool loop, float expected)
    {
        var guard = new MusicPositionGuard();
        guard.Restart();
        guard.Correct(0f, 0f, 2f, loop, MusicPositionGuard.SETTLE_SECONDS);

        Assert.Equal(expected, guard.Correct(estimate, measured, 2f, loop, 0.016f), 4);
    }
}
