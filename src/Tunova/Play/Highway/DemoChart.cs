using Tunova.Ingame.NoteSystem;

namespace Tunova.UI.Controls;

/// <summary>
/// A generated chart for looking at the highway without a track: a tempo marker and, on its beats, runs of taps,
/// two-note chords and holds over the four lanes. Deterministic from its seed.
/// </summary>
public static class DemoChart
{
    /// <summary>The pattern elements of a chart of <paramref name="length"/> seconds at <paramref name="bpm"/>.</summary>
    public static IReadOnlyList<NoteInfo> Create(float length, float bpm = 150, int seed = 1)
    {
        var random = new Random(seed);
        var beat = 60f / bpm;
        var infos = new List<NoteInfo> { new(0, 0, 0, NoteInfo.TRIGGER_TEMPO, bpm) };
        var freeFrom = new float[NoteInfo.LANE_COUNT];
        var step = beat / 2;
        for (var t = 2 * beat; t < length - 1; t += step)
        {
            var lane = random.Next(NoteInfo.LANE_COUNT);
            if (freeFrom[lane] > t)
            {
                continue;
            }
            var hold = random.Next(7) == 0 ? beat * (1 + random.Next(3)) : 0;
            infos.Add(new NoteInfo(lane, t, hold, NoteInfo.TRIGGER_NOTE, 0));
            freeFrom[lane] = t + hold + step;
            var partner = (lane + 2) % NoteInfo.LANE_COUNT;
            if (hold == 0 && random.Next(5) == 0 && freeFrom[partner] <= t)
            {
                infos.Add(new NoteInfo(partner, t, 0, NoteInfo.TRIGGER_NOTE, 0));
                freeFrom[partner] = t + step;
            }
        }
        return infos;
    }
}
