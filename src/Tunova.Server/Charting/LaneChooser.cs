using Tunova.Server.Demo.Charts;

namespace Tunova.Server.Charting;

/// <summary>
/// Puts chosen notes on lanes the way a player's hands move: lanes 0 and 1 are the left hand, 2 and 3 the right;
/// successive notes go to alternate hands, a hand alternates its two fingers, and a lane is never struck again
/// before it has rested the difficulty's lane gap (so no lane is hammered). Chords take one lane of each hand.
/// </summary>
public sealed class LaneChooser
{
    private const int LANES = 4;

    private readonly ChartRules rules;
    private readonly double[] freeAt = new double[LANES];
    private readonly int[] lastLaneOfHand = [1, 2];
    private int lastHand = 1;
    private double holdEnd = double.MinValue;

    public LaneChooser(ChartRules rules)
    {
        this.rules = rules;
        Array.Fill(freeAt, double.MinValue);
    }

    public List<ChartNote> Place(IReadOnlyList<ChartCandidate> chosen, BeatGrid grid)
    {
        var notes = new List<ChartNote>();
        for (var i = 0; i < chosen.Count; i++)
        {
            var candidate = chosen[i];
            if (!rules.TapsDuringHolds && candidate.Seconds < holdEnd + rules.Gap)
            {
                continue;
            }

            var next = i + 1 < chosen.Count ? chosen[i + 1].Seconds : double.MaxValue;
            var duration = HoldLength(candidate, next, grid);
            var hand = 1 - lastHand;
            var lane = FreeLane(hand, candidate.Seconds) ?? FreeLane(1 - hand, candidate.Seconds);
            if (lane is not { } first)
            {
                continue;
            }

            Strike(notes, first, candidate.Seconds, duration);
            if (candidate.IsChord && FreeLane(1 - HandOf(first), candidate.Seconds) is { } second)
            {
                Strike(notes, second, candidate.Seconds, 0);
            }
        }

        return notes;
    }

    private double HoldLength(ChartCandidate candidate, double next, BeatGrid grid)
    {
        if (candidate.Onset.SustainSeconds < rules.LongSeconds)
        {
            return 0;
        }

        var end = grid.Nearest(candidate.Seconds + candidate.Onset.SustainSeconds).Time;
        if (!rules.TapsDuringHolds)
        {
            end = Math.Min(end, next - rules.Gap);
        }

        var length = end - candidate.Seconds;
        return length >= rules.LongSeconds ? length : 0;
    }

    /// <summary>The lane of <paramref name="hand"/> to strike at <paramref name="seconds"/>: the finger it did not use last, if rested.</summary>
    private int? FreeLane(int hand, double seconds)
    {
        var other = lastLaneOfHand[hand] == hand * 2 ? hand * 2 + 1 : hand * 2;
        foreach (var lane in new[] { other, lastLaneOfHand[hand] })
        {
            if (freeAt[lane] <= seconds)
            {
                return lane;
            }
        }

        return null;
    }

    private void Strike(List<ChartNote> notes, int lane, double seconds, double duration)
    {
        notes.Add(new ChartNote(lane, seconds, duration));
        freeAt[lane] = seconds + duration + rules.LaneGap;
        lastHand = HandOf(lane);
        lastLaneOfHand[lastHand] = lane;
        if (duration > 0)
        {
            holdEnd = Math.Max(holdEnd, seconds + duration);
        }
    }

    private static int HandOf(int lane) => lane / 2;
}
