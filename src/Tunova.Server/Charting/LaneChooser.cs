using Tunova.Server.Demo.Charts;

namespace Tunova.Server.Charting;

/// <summary>
/// Puts chosen notes on lanes the way a player's hands move: lanes 0 and 1 are the left hand, 2 and 3 the right;
/// successive notes go to alternate hands, a hand alternates its two fingers, and a lane is never struck again
/// before it has rested the difficulty's lane gap (so no lane is hammered). Chords take one lane of each hand.
/// Held notes last only as long as their sound, and a note that would need more fingers at once than the difficulty
/// allows is struck alone or left out.
/// </summary>
public sealed class LaneChooser
{
    private const int LANES = 4;

    private readonly AutoChartRules rules;
    private readonly double[] freeAt = new double[LANES];
    private readonly double[] heldUntil = new double[LANES];
    private readonly int[] lastLaneOfHand = [1, 2];
    private int lastHand = 1;
    private double holdEnd = double.MinValue;

    public LaneChooser(AutoChartRules rules)
    {
        this.rules = rules;
        Array.Fill(freeAt, double.MinValue);
        Array.Fill(heldUntil, double.MinValue);
    }

    public List<ChartNote> Place(IReadOnlyList<ChartCandidate> chosen, BeatGrid grid)
    {
        var notes = new List<ChartNote>();
        for (var i = 0; i < chosen.Count; i++)
        {
            var candidate = chosen[i];
            if (!rules.Play.TapsDuringHolds && candidate.Seconds < holdEnd + rules.Play.Gap)
            {
                continue;
            }

            var fingers = rules.MaxFingers - heldUntil.Count(end => end > candidate.Seconds + 1e-6);
            if (fingers < 1)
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
            if (candidate.IsChord && fingers >= 2 && FreeLane(1 - HandOf(first), candidate.Seconds) is { } second)
            {
                Strike(notes, second, candidate.Seconds, 0);
            }
        }

        return notes;
    }

    /// <summary>How long the note is held: to the last grid step its sound still lasts at, or 0 for a tap.</summary>
    private double HoldLength(ChartCandidate candidate, double next, BeatGrid grid)
    {
        if (candidate.Onset.SustainSeconds < rules.Play.LongSeconds)
        {
            return 0;
        }

        var end = grid.AtOrBefore(candidate.Onset.Seconds + candidate.Onset.SustainSeconds);
        if (!rules.Play.TapsDuringHolds)
        {
            end = Math.Min(end, next - rules.Play.Gap);
        }

        var length = end - candidate.Seconds;
        return length >= rules.Play.LongSeconds ? length : 0;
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
        freeAt[lane] = seconds + duration + rules.Play.LaneGap;
        lastHand = HandOf(lane);
        lastLaneOfHand[lastHand] = lane;
        if (duration > 0)
        {
            heldUntil[lane] = seconds + duration;
            holdEnd = Math.Max(holdEnd, seconds + duration);
        }
    }

    private static int HandOf(int lane) => lane / 2;
}
