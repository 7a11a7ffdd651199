using Tunova.Ingame;

namespace Tunova.Scenes;

/// <summary>
/// Plays a stored input log into the judgement: every press and release at its own logged time, through the same
/// <see cref="InputTimeline"/> the service judged the log with, so however the clock is stepped (any frame rate or
/// speed) the play ends on the score the service found.
/// </summary>
public sealed class ReplayDriver(InputTimeline timeline, IReadOnlyList<IngameInputInfo> log)
{
    private int next;

    /// <summary>Records applied so far.</summary>
    public int Applied => next;

    /// <summary>Applies every record up to <paramref name="time"/>, then steps the judgement to it. Earlier times change nothing.</summary>
    public void Step(float time)
    {
        for (; next < log.Count && log[next].Time <= time; next++)
        {
            // A record the timeline refuses (after the play's end) was refused by the service's replay too.
            timeline.Apply(log[next].Lane, log[next].IsDown, log[next].Time);
        }
        timeline.AdvanceTo(time);
    }
}
