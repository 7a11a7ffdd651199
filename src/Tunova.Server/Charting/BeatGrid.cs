using Tunova.Server.Demo.Music;

namespace Tunova.Server.Charting;

/// <summary>
/// The times of a tempo map's beats and of the steps between them, from the start of the audio to its end. Each tempo
/// section has its own steps per beat, so a swung section is divided in thirds where a straight one is halved.
/// </summary>
public sealed class BeatGrid
{
    private readonly double[] times;
    private readonly bool[] onBeat;

    /// <param name="stepsPerBeat">Steps of each tempo section's beat, one entry per tempo change.</param>
    public BeatGrid(IReadOnlyList<TempoChange> tempo, IReadOnlyList<int> stepsPerBeat, double lengthSeconds)
    {
        var found = new List<(double Time, bool OnBeat)>();
        for (var i = 0; i < tempo.Count; i++)
        {
            var steps = stepsPerBeat[i];
            var step = 60 / tempo[i].Bpm / steps;
            var end = i + 1 < tempo.Count ? tempo[i + 1].Seconds : lengthSeconds;
            // Steps before the first marker run back to the start of the audio on the first tempo.
            var first = i == 0 ? -(int)Math.Floor(tempo[0].Seconds / step) : 0;
            for (var k = first; tempo[i].Seconds + k * step < end - 1e-6; k++)
            {
                found.Add((tempo[i].Seconds + k * step, ((k % steps) + steps) % steps == 0));
            }
        }

        times = found.Select(f => f.Time).ToArray();
        onBeat = found.Select(f => f.OnBeat).ToArray();
    }

    /// <summary>The grid time nearest to <paramref name="seconds"/>, whether it is a beat, and how far it is.</summary>
    public (double Time, bool OnBeat, double Distance) Nearest(double seconds)
    {
        if (times.Length == 0)
        {
            return (seconds, false, double.MaxValue);
        }

        var index = Array.BinarySearch(times, seconds);
        if (index >= 0)
        {
            return (times[index], onBeat[index], 0);
        }

        index = ~index;
        var best = index == times.Length || (index > 0 && seconds - times[index - 1] < times[index] - seconds) ? index - 1 : index;
        return (times[best], onBeat[best], Math.Abs(seconds - times[best]));
    }

    /// <summary>The latest grid time at or before <paramref name="seconds"/>, or <paramref name="seconds"/> itself before the grid.</summary>
    public double AtOrBefore(double seconds)
    {
        var index = Array.BinarySearch(times, seconds);
        if (index >= 0)
        {
            return times[index];
        }

        index = ~index;
        return index == 0 ? seconds : times[index - 1];
    }
}
