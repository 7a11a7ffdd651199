/*
 * Checks the layer that feeds timed touches to the play engine and refuses records that no play
 * could have written. The timeline keeps the clock moving forward, remembers which lanes are held,
 * and steps the engine so that what it grades by itself comes in time order. Touches go in through
 * Apply or ApplyAll, bare time through AdvanceTo, and grades come back by way of the engine's
 * event.
 */
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Core.Tests.Ingame;

public class InputTimelineTests
{
    /// <summary>
    /// Two taps at 1.0, a hold from 2.0 to 2.4 and a tap at 2.3 that falls inside the hold.
    /// </summary>
    private static readonly NoteInfo[] chart =
    [
        new(0, 1.0f, 0, 0, 0), new(1, 1.0f, 0, 0, 0), new(2, 2.0f, 0.4f, 0, 0), new(3, 2.3f, 0, 0, 0),
    ];

    /// <summary>
    /// Builds new notes for each call, since the engine changes their status. A grade is listed as
    /// lane:grade, so "3:4" is a miss on lane 3.
    /// </summary>
    private static (InputTimeline Timeline, IngameLogic2 Logic, List<string> Grades) Create(float timeLength = 5f)
    {
        var logic = new IngameLogic2(chart.Select(n => new Note(n)), timeLength, 1, false, false);
        var grades = new List<string>();
        logic.Graded += (_, e) => grades.Add($"{e.Note.Info.Lane}:{e.GradeID}");
        return (new InputTimeline(logic, chart), logic, grades);
    }

    /// <summary>
    /// The play is 5 s long, and a touch at exactly 5.0 already counts as after its end.
    /// </summary>
    public static TheoryData<string, (int Lane, bool Down, float Time)[]> RefusedLogs => new()
    {
        { "time going back", [(0, true, 1.0f), (0, false, 0.9f)] },
        { "a release of a lane not held", [(1, false, 1.0f)] },
        { "a lane past the fourth", [(4, true, 1.0f)] },
        { "a time that is not a number", [(0, true, float.NaN)] },
        { "a time long before the count-in", [(0, true, -10.5f)] },
        { "input once the play has ended", [(0, true, 4.9f), (0, false, 5.0f)] },
    };

    [Theory]
    [MemberData(nameof(RefusedLogs))]
    public void LogsNoPlayCanWriteAreRefused(string what, (int Lane, bool Down, float Time)[] records)
    {
        var (timeline, _, _) = Create();

        var accepted = timeline.ApplyAll([.. records.Select(r => new IngameInputInfo(r.Lane, r.Down, r.Time))]);

        Assert.False(accepted, what);
    }

    /// <summary>
    /// 0.94 lies behind the clock, which stands at 1.02, so that press is refused and leaves no
    /// trace: lane 1 can still be pressed at 1.07 and only that press is logged. Late touches have
    /// positive errors.
    /// </summary>
    [Fact]
    public void PressesAndReleasesAreJudgedAtTheirOwnTimesAndLogged()
    {
        var (timeline, logic, grades) = Create();

        Assert.True(timeline.Apply(0, true, 1.02f));
        Assert.True(timeline.Apply(1, true, 0.94f) == false);
        Assert.True(timeline.Apply(1, true, 1.07f));
        Assert.True(timeline.Apply(0, false, 1.08f));

        Assert.Equal(["0:0", "1:1"], grades);
        // Bit n stands for lane n; lane 0 was released, so only lane 1 remains.
        Assert.Equal(0b10, timeline.Mask);
        Assert.Equal([new IngameInputInfo(0, true, 1.02f), new IngameInputInfo(1, true, 1.07f), new IngameInputInfo(0, false, 1.08f)], logic.IngameResult.InputInfos);
        Assert.Equal([0.02f, 0.07f], logic.IngameResult.TimingErrors.Select(e => MathF.Round(e, 4)));
    }

    // The engine grades by itself where the clock crosses a limit, in time order, however far each step asks: the
    // hold's tail reached at 2.4 s comes before the miss of the tap at 2.3 s (its window ends at 2.46 s). One engine
    // step to 3.0 s would miss the tap first (passes come before holds in a step), and the combo would differ.
    [Theory]
    [InlineData(new[] { 3.0f })]
    [InlineData(new[] { 2.41f, 2.47f, 3.0f })]
    [InlineData(new[] { 2.1f, 2.2f, 2.3f, 2.4f, 2.5f, 2.6f, 3.0f })]
    public void WhatTheEngineGradesByItselfComesInTheSameOrderWhateverTheFrames(float[] frames)
    {
        var (timeline, _, grades) = Create();
        Assert.True(timeline.Apply(0, true, 1.0f));
        Assert.True(timeline.Apply(1, true, 1.0f));
        // Lane 2 is never released, so its second grade comes from the engine itself once the
        // clock is past 2.4.
        Assert.True(timeline.Apply(2, true, 2.0f));

        foreach (var frame in frames)
        {
            timeline.AdvanceTo(frame);
        }

        Assert.Equal(["0:0", "1:0", "2:0", "2:0", "3:4"], grades);
    }

    [Fact]
    public void ThePlayCompletesAtItsLengthAndTakesNothingAfter()
    {
        var (timeline, logic, _) = Create(timeLength: 4f);
        var finished = 0;
        // A failed end would add 100, so a sum of 1 proves exactly one end, and a completed one.
        logic.Finished += (_, e) => finished += e.IsComplete ? 1 : 100;

        timeline.AdvanceTo(3.99f);
        Assert.False(timeline.IsFinished);
        timeline.AdvanceTo(4.2f);

        Assert.True(timeline.IsFinished);
        Assert.Equal(1, finished);
        Assert.False(timeline.Apply(0, true, 4.2f));
        Assert.Empty(logic.IngameResult.InputInfos);
    }
}
