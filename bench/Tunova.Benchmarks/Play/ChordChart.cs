using System.Text.Json;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Benchmarks.Play;

/// <summary>
/// A long four-lane chart of chords, two or three notes every 75 ms with some holds, dense enough that a drop speed of
/// 500 keeps about sixty notes on screen; and a player's lane mask for every frame of it. Deterministic from its seed.
/// </summary>
internal sealed class ChordChart
{
    public const float LENGTH = 600f;
    public const float FRAME_TIME = 1f / 60f;
    public const float START = -3f;
    public const int DROP_SPEED = 500;

    private const float STEP = 0.075f;

    public ChordChart(int seed)
    {
        var random = new Random(seed);
        var notes = new List<(int Lane, float Time, float Duration)>();
        var freeFrom = new float[NoteInfo.LANE_COUNT];
        for (var t = 1f; t < LENGTH - 1f; t += STEP)
        {
            var count = random.Next(2, 4);
            foreach (var lane in Enumerable.Range(0, NoteInfo.LANE_COUNT).OrderBy(_ => random.Next()).Where(l => freeFrom[l] <= t).Take(count))
            {
                var duration = random.Next(8) == 0 ? 0.3f : 0f;
                notes.Add((lane, t, duration));
                freeFrom[lane] = t + duration + STEP;
            }
        }
        Notes = notes;

        Masks = new byte[(int)((LENGTH + 2 - START) / FRAME_TIME) + 1];
        foreach (var (lane, time, duration) in notes)
        {
            var up = duration > 0 ? time + duration + 0.02f : time + 0.04f;
            for (var k = FrameAt(time); k < Masks.Length && START + k * FRAME_TIME < up; k++)
            {
                Masks[k] |= (byte)(1 << lane);
            }
        }
    }

    public IReadOnlyList<(int Lane, float Time, float Duration)> Notes { get; }

    /// <summary>The lanes held in each frame, by frame from the start of the count-in.</summary>
    public byte[] Masks { get; }

    public int Units => Notes.Sum(n => n.Duration > 0 ? 2 : 1);

    public string PatternJson() =>
        JsonSerializer.Serialize(Notes.Select(n => new { room = n.Lane, note = new { seconds = n.Time, durationSeconds = n.Duration } }));

    /// <summary>The frame whose clock first reaches <paramref name="time"/>.</summary>
    public static int FrameAt(float time) => Math.Max(0, (int)MathF.Ceiling((time - START) / FRAME_TIME));
}
