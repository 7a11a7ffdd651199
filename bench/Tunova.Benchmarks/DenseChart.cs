using Tunova.Ingame.NoteSystem;

namespace Tunova.Benchmarks;

/// <summary>
/// A generated three-minute four-lane chart with chords and long notes, and a player's touches on it sampled at
/// 60 frames per second: presses scattered around each note's time, taps let go shortly after, holds kept to near
/// the end of each long note. Deterministic from its seed.
/// </summary>
internal sealed class DenseChart
{
    public const float TRACK_LENGTH = 180f;
    public const float TIME_LENGTH = TRACK_LENGTH + 2f;
    public const float FRAME_TIME = 1f / 60f;
    public const float START_TIME = -3f;

    /// <summary>Frames from the count-in to half a second past the play's end.</summary>
    public const int FRAMES = (int)((TIME_LENGTH + 0.5f - START_TIME) * 60);

    private const float STEP = 0.075f;
    private const int LANES = NoteInfo.LANE_COUNT;

    public DenseChart(int seed)
    {
        var random = new Random(seed);
        var infos = new List<NoteInfo>();
        var freeFrom = new float[LANES];
        var free = new List<int>(LANES);
        for (var t = 2f; t < TRACK_LENGTH - 1f; t += STEP)
        {
            free.Clear();
            for (var lane = 0; lane < LANES; lane++) if (freeFrom[lane] <= t) free.Add(lane);
            var count = Math.Min(free.Count, random.Next(6) == 0 ? 2 : 1);
            for (var c = 0; c < count; c++)
            {
                var pick = random.Next(free.Count);
                var lane = free[pick];
                free.RemoveAt(pick);
                var duration = random.Next(5) == 0 ? 0.3f + (float)random.NextDouble() * 0.4f : 0f;
                infos.Add(new NoteInfo(lane, t, duration, NoteInfo.TRIGGER_NOTE, 0));
                freeFrom[lane] = t + duration + 0.15f;
            }
        }
        Infos = infos;
        Units = infos.Sum(i => i.IsLongNote ? 2 : 1);

        var touches = new List<(int Lane, float Down, float Up)>();
        foreach (var info in infos)
        {
            var down = info.Time + Jitter(random, 0.06f);
            var up = info.IsLongNote ? info.EndTime + Jitter(random, 0.05f) : down + 0.06f + (float)random.NextDouble() * 0.04f;
            touches.Add((info.Lane, down, up));
        }

        const int frames = FRAMES;
        Times = new float[frames];
        Masks = new byte[frames];
        var clock = START_TIME;
        for (var k = 0; k < frames; k++)
        {
            Times[k] = clock;
            clock += FRAME_TIME;
        }
        foreach (var (lane, down, up) in touches)
        {
            for (var k = FrameAt(down); k < frames && Times[k] < up; k++) Masks[k] |= (byte)(1 << lane);
        }
    }

    public IReadOnlyList<NoteInfo> Infos { get; }

    /// <summary>Judgeable units: taps + 2 × long notes.</summary>
    public int Units { get; }

    /// <summary>The play clock of each frame, accumulated from the frame time as the play screen does.</summary>
    public float[] Times { get; }

    /// <summary>The touched lanes of each frame.</summary>
    public byte[] Masks { get; }

    public List<Note> CreateNotes() => Infos.Select(i => new Note(i)).ToList();

    private int FrameAt(float time) => Math.Max(0, (int)MathF.Ceiling((time - START_TIME) / FRAME_TIME));

    private static float Jitter(Random random, float range) => ((float)random.NextDouble() * 2 - 1) * range;
}
