using Tunova.Server.Demo.Music;

namespace Tunova.Server.Charting;

/// <summary>The times of a tempo map's beats, or of a finer step of them, from the start of the audio to its end.</summary>
public sealed class BeatGrid
{
    private readonly double[] times;
    private readonly bool[] onBeat;

    public BeatGrid(IReadOnlyList<TempoChange> tempo, int stepsPerBeat, double lengthSeconds)
    {
        var found = new List<(double Time, bool OnBeat)>();
        for (var i = 0; i < tempo.Count; i++)
        {
            var step = 60 / tempo[i].Bpm / stepsPerBeat;
            var end = i + 1 < tempo.Count ? tempo[i + 1].Seconds : lengthSeconds;
            // Steps before the first marker run back to the start of the audio on the first tempo.
            var first = i == 0 ? -(int)Math.Floor(tempo[0].Seconds / step) : 0;
            for (var k = first; tempo[i].Seconds + k * step < end - 1e-6; k++)
            {
                found.Add((tempo[i].Seconds + k * step, k % stepsPerBeat == 0));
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
}
