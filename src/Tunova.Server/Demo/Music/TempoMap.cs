namespace Tunova.Server.Demo.Music;

/// <summary>Turns beats into seconds for a song whose tempo may change at given beats.</summary>
public sealed class TempoMap
{
    private readonly List<TempoChange> changes = [];

    public TempoMap(double bpm)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        changes.Add(new TempoChange(0, 0, bpm));
    }

    /// <summary>The tempo changes in order, the first at beat 0.</summary>
    public IReadOnlyList<TempoChange> Changes => changes;

    /// <summary>Sets a new tempo from <paramref name="beat"/> on; beats must come in ascending order.</summary>
    public void Change(double beat, double bpm)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        var last = changes[^1];
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(beat, last.Beat);
        changes.Add(new TempoChange(beat, SecondsAt(beat), bpm));
    }

    public double SecondsAt(double beat)
    {
        var change = changes[0];
        foreach (var c in changes)
        {
            if (c.Beat <= beat)
            {
                change = c;
            }
        }
        return change.Seconds + (beat - change.Beat) * 60.0 / change.Bpm;
    }
}
