namespace Tunova.Engine;

/// <summary>
/// A clock that runs with the frames and follows a piece of music: while the music plays, each step pulls the clock
/// towards the music's position (at most half as fast again or half as slow, settling within a few tenths of a
/// second), and after a stall of the frames, when the music has run on ahead, it catches up at once (by no more than
/// the real time that passed). It never goes backwards. A music position that moves far off the real time in a
/// step (a sound device that does not keep time) is not followed in that step.
/// </summary>
public sealed class MusicClock(float time)
{
    /// <summary>Time constant of the pull towards the music, seconds.</summary>
    public const float FOLLOW_SECONDS = 0.1f;

    /// <summary>Largest change of the clock's rate while it follows: 0.5 runs it between half and one and a half.</summary>
    public const float MAX_RATE_CHANGE = 0.5f;

    /// <summary>A frame longer than this, seconds, is a stall: a music position ahead is taken at once.</summary>
    public const float STALL_SECONDS = 0.1f;

    private float lastMusic = float.NaN;

    /// <summary>The clock, seconds.</summary>
    public float Time { get; private set; } = time;

    /// <summary>Sets the clock (a new count-in); it may go backwards only through this.</summary>
    public void Set(float time)
    {
        Time = time;
        lastMusic = float.NaN;
    }

    /// <param name="elapsedTime">The frame's duration as the frame loop gives it (a long frame cut short).</param>
    /// <param name="realElapsed">The frame's real duration, seconds.</param>
    /// <param name="music">Where the music is now on this clock, or null when it does not play.</param>
    /// <returns>The clock after the step.</returns>
    public float Step(float elapsedTime, double realElapsed, float? music)
    {
        var next = Time + elapsedTime;
        if (music is float m)
        {
            var error = m - next;
            // A device that does not keep time moves its music much faster or slower than the real clock.
            var musicStep = float.IsNaN(lastMusic) ? (float)realElapsed : m - lastMusic;
            var plausible = Math.Abs(musicStep - realElapsed) <= 0.5 * realElapsed + 0.03;
            lastMusic = m;
            if (realElapsed > STALL_SECONDS && error > 0)
            {
                next = Math.Min(m, Time + (float)realElapsed);
            }
            else if (plausible)
            {
                next += elapsedTime * Math.Clamp(error / FOLLOW_SECONDS, -MAX_RATE_CHANGE, MAX_RATE_CHANGE);
            }
        }
        else
        {
            lastMusic = float.NaN;
        }
        Time = Math.Max(Time, next);
        return Time;
    }
}
