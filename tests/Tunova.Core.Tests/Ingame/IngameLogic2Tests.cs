/*
 * Drives the play engine step by step and checks grades, note states, combo, score, life gauge,
 * input log and the end of the play. Tests hand a few notes to a PlayDriver, move the clock with
 * Frame, touch lanes with Down and Up at given times, and read what the engine reported. Within a
 * step, overdue notes pass as misses before any lane's input is judged, so the time of a step
 * matters even when nothing is touched. A tap is graded once, a long note twice: at its head and
 * at its tail.
 */
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using static Tunova.Core.Tests.Ingame.PlayDriver;

namespace Tunova.Core.Tests.Ingame;

public class IngameLogic2Tests
{
    /// <summary>
    /// Attribute arguments must be constants, hence const aliases. The event strings further down
    /// spell the ids out: 0 is PERFECT and 4 is MISS.
    /// </summary>
    private const int PERFECT = IngameLogic2.GRADE_ID_PERFECT;
    private const int GREAT = IngameLogic2.GRADE_ID_GREAT;
    private const int GOOD = IngameLogic2.GRADE_ID_GOOD;
    private const int BAD = IngameLogic2.GRADE_ID_BAD;
    private const int MISS = IngameLogic2.GRADE_ID_MISS;

    /// <summary>
    /// The error counts the same early or late: 0.96 and 1.04 are both PERFECT. At 1.2 the note's
    /// last chance, 1.16, is already over, so the press finds nothing left to hit.
    /// </summary>
    [Theory]
    [InlineData(1.0f, PERFECT)]
    [InlineData(1.04f, PERFECT)]
    [InlineData(0.96f, PERFECT)]
    [InlineData(1.07f, GREAT)]
    [InlineData(1.095f, GOOD)] // 1.095f − 1 is a little above 0.095f
    [InlineData(1.12f, GOOD)]
    [InlineData(1.155f, BAD)]
    [InlineData(1.2f, MISS)] // missed by the pass at 1.2, before the press is seen
    public void TapIsGradedByItsTimingError(float pressTime, int grade)
    {
        var note = Tap(1, 1f);
        var play = new PlayDriver([note]);

        play.Frame(0.5f).Down(1, pressTime);

        Assert.Equal([grade], play.Grades);
        Assert.Equal(grade == MISS ? Note.StatusFlag.MISSED : Note.StatusFlag.HITTED, note.Status);
    }

    /// <summary>
    /// A press 0.2 s early lies outside the widest window of 0.16 s and must not use the note up.
    /// The finger is lifted at 1.81 because only a new touch can hit at 2.0.
    /// </summary>
    [Fact]
    public void PressTooEarlyDoesNothingAndTheNoteCanStillBeHit()
    {
        var note = Tap(0, 2f);
        var play = new PlayDriver([note]);

        play.Frame(1f).Down(0, 1.8f).Up(0, 1.81f);
        Assert.Empty(play.Grades);
        Assert.Equal(Note.StatusFlag.WAIT, note.Status);

        play.Down(0, 2f);
        Assert.Equal([PERFECT], play.Grades);
    }

    /// <summary>
    /// 0.16 s early is the outermost press that still counts; compare the 0.2 s above, which is
    /// ignored.
    /// </summary>
    [Fact]
    public void PressAtTheWidestWindowIsBad()
    {
        var play = new PlayDriver([Tap(0, 2f)]);

        play.Frame(1f).Down(0, 1.84f);

        Assert.Equal([BAD], play.Grades);
    }

    /// <summary>
    /// The limit itself, 1 + 0.16, still leaves the note alive; only a later step misses it. The
    /// extra frame at 5 shows that the miss is not graded again.
    /// </summary>
    [Fact]
    public void UntouchedTapIsMissedOnceTheWindowHasPassed()
    {
        var note = Tap(3, 1f);
        var play = new PlayDriver([note]);

        play.Frame(1.16f);
        Assert.Empty(play.Grades);

        play.Frame(1.17f).Frame(5f);
        Assert.Equal([MISS], play.Grades);
        Assert.Equal(Note.StatusFlag.MISSED, note.Status);
        Assert.Equal(1, play.Result.MissCount);
    }

    /// <summary>
    /// The note runs from 2 to 4. The press grades the head at once, while the tail is graded
    /// without a release, by the first step strictly past 4; the step at exactly 4 adds nothing.
    /// </summary>
    [Fact]
    public void LongNoteHeldToItsEndGivesTwoPerfects()
    {
        var note = Long(2, 2f, 2f);
        var play = new PlayDriver([note]);

        play.Frame(1.9f).Down(2, 2f);
        Assert.Equal(Note.StatusFlag.PRESSED, note.Status);
        play.Frame(3f).Frame(4f);
        Assert.Equal([PERFECT], play.Grades);

        play.Frame(4.01f);
        Assert.Equal([PERFECT, PERFECT], play.Grades);
        Assert.Equal(Note.StatusFlag.RELEASED, note.Status);
        Assert.Equal(2, play.Logic.Combo);
        Assert.Equal(2, play.Result.MaxCombo);
    }

    /// <summary>
    /// The note ends at 4. Letting go 0.1 s early is PERFECT, though a tap 0.095 s off is only
    /// GOOD; 0.35 s is still BAD, and 0.4 s is a MISS. The head keeps its own grade whatever the
    /// tail gets.
    /// </summary>
    [Theory]
    [InlineData(3.9f, PERFECT)]
    [InlineData(4.1f, PERFECT)]
    [InlineData(3.8f, GREAT)]
    [InlineData(3.7f, GOOD)]
    [InlineData(3.65f, BAD)]
    [InlineData(3.6f, MISS)]
    [InlineData(2.5f, MISS)]
    public void LongNoteReleaseErrorIsShrunkBeforeGrading(float releaseTime, int tailGrade)
    {
        var note = Long(0, 2f, 2f);
        var play = new PlayDriver([note]);

        play.Frame(1.9f).Down(0, 2f).Up(0, releaseTime);

        Assert.Equal([PERFECT, tailGrade], play.Grades);
        Assert.Equal(tailGrade == MISS ? Note.StatusFlag.MISSED : Note.StatusFlag.RELEASED, note.Status);
    }

    /// <summary>
    /// The head's window closes after 2.16, and that single miss settles the whole note. Touching
    /// the lane at 3 and 4, or running past the end, adds neither a grade nor a second miss.
    /// </summary>
    [Fact]
    public void UntouchedLongNoteIsOneMissAndItsTailIsNeverGraded()
    {
        var note = Long(1, 2f, 2f);
        var play = new PlayDriver([note]);

        play.Frame(2.16f);
        Assert.Empty(play.Grades);
        play.Frame(2.17f);
        Assert.Equal([MISS], play.Grades);

        play.Down(1, 3f).Up(1, 4f).Frame(4.2f).Frame(10f);
        Assert.Equal([MISS], play.Grades);
        Assert.Equal(1, play.Result.MissCount);
    }

    /// <summary>
    /// A hit needs the change from untouched to touched. The finger resting since 1.0 therefore
    /// lets the note at 1.5 run out, which the step at 1.8 grades as a miss.
    /// </summary>
    [Fact]
    public void RestingFingerHitsOnlyTheFirstNoteUntilItTouchesAgain()
    {
        var play = new PlayDriver([Tap(0, 1f), Tap(0, 1.5f), Tap(0, 2f), Tap(0, 2.5f)]);

        play.Frame(0.9f).Down(0, 1f).Frame(1.5f).Frame(1.8f);
        Assert.Equal([PERFECT, MISS], play.Grades);

        // Forgetting the lane's previous state makes the resting finger count as a new touch in
        // the next step, so the note at 2.0 is hit without a lift.
        play.Logic.ForceResetPrevInput(0);
        play.Frame(2f);
        Assert.Equal([PERFECT, MISS, PERFECT], play.Grades);

        play.Up(0, 2.4f).Down(0, 2.5f);
        Assert.Equal([PERFECT, MISS, PERFECT, PERFECT], play.Grades);
    }

    /// <summary>
    /// Both notes are within reach of the first press, which takes only the earlier one. The
    /// release at 1.01 is the step that moves the lane on, so the press at 1.02 finds the note at
    /// 1.05.
    /// </summary>
    [Fact]
    public void NoteHitByAPressBecomesReachableForTheNextPressOneStepLater()
    {
        var play = new PlayDriver([Tap(2, 1f), Tap(2, 1.05f)]);

        play.Frame(0.9f).Down(2, 1f).Up(2, 1.01f).Down(2, 1.02f);

        Assert.Equal([PERFECT, PERFECT], play.Grades);
    }

    /// <summary>
    /// Lane 3 has no note, yet its touches are recorded like those of lane 1. When a press hits,
    /// the grade is reported before the input, and the closing frame without a change adds no
    /// record.
    /// </summary>
    [Fact]
    public void EveryEdgeIsLoggedAndReportedWithOrWithoutANote()
    {
        var play = new PlayDriver([Tap(1, 1f)]);

        play.Frame(0f).Down(3, 0.5f).Down(1, 1f).Up(3, 1.25f).Up(1, 1.25f).Frame(1.5f);

        Assert.Equal(
            [
                new IngameInputInfo(3, true, 0.5f),
                new IngameInputInfo(1, true, 1f),
                new IngameInputInfo(3, false, 1.25f),
                new IngameInputInfo(1, false, 1.25f),
            ],
            play.Result.InputInfos);
        Assert.Equal(["input 3 BEGIN", "grade 1 0 combo 1", "input 1 BEGIN", "input 3 END", "input 1 END"], play.Events);
    }

    /// <summary>
    /// At 1.2 the note of lane 3 is overdue (1 + 0.16) while lane 0 is pressed on time. The miss
    /// comes first although its lane is higher, so the combo ends at 1; in lane order the miss
    /// would have reset it to 0.
    /// </summary>
    [Fact]
    public void PassesOfAllLanesComeBeforeAnyLanesInput()
    {
        var play = new PlayDriver([Tap(0, 1.2f), Tap(3, 1f)]);

        play.Frame(0f).Down(0, 1.2f);

        Assert.Equal(["grade 3 4 combo 0", "grade 0 0 combo 1", "input 0 BEGIN"], play.Events);
    }

    /// <summary>
    /// 1500 presses and 1500 releases make 3000 records. The only note lies at 10000 and the length
    /// at 20000, so neither a miss nor the end of the play gets in the way.
    /// </summary>
    [Fact]
    public void InputLogKeepsEveryRecordBeyondItsInitialRoom()
    {
        var play = new PlayDriver([Tap(0, 10000f)], timeLength: 20000f);

        for (var i = 0; i < 1500; i++) play.Down(1, i).Up(1, i + 0.5f);

        Assert.Equal(3000, play.Result.InputInfos.Count);
        Assert.Equal(new IngameInputInfo(1, false, 1499.5f), play.Result.InputInfos[^1]);
    }

    /// <summary>
    /// The last chart has 1200 notes, 240 of them long, which makes 1440 units. Notes of one lane
    /// start 1 s apart, so a hold of 0.6 s ends before the next note there.
    /// </summary>
    public static TheoryData<Note[]> FullCombos => new()
    {
        { [Tap(0, 1f)] },
        { [Long(2, 1f, 0.5f)] },
        { [Tap(0, 1f), Tap(1, 2f)] },
        { [Tap(0, 1f), Long(1, 1f, 1f), Tap(2, 1.5f), Tap(3, 2f), Long(0, 3f, 2f), Tap(1, 4f), Tap(2, 4.25f)] },
        { Enumerable.Range(0, 1200).Select(i => i % 5 == 0 ? Long(i % 4, 1 + i * 0.25f, 0.6f) : Tap(i % 4, 1 + i * 0.25f)).ToArray() },
    };

    /// <summary>
    /// A full combo is worth 80000 for the grades and 20000 for the combo however many units share
    /// it. The sums run over many fractions, hence the six decimals of tolerance.
    /// </summary>
    [Theory]
    [MemberData(nameof(FullCombos))]
    public void AllUnitsPerfectWithoutABreakScoresTheMaximum(Note[] notes)
    {
        var play = new PlayDriver(notes, autoPlay: true);

        // 400 s at 60 frames a second outlast the longest chart, whose last note starts at 300.75.
        for (var frame = 0; frame <= 400 * 60; frame++) play.Frame(frame / 60f);

        var units = notes.Sum(n => n.Info.IsLongNote ? 2 : 1);
        Assert.Equal(units, play.Logic.NoteCount);
        Assert.Equal(units, play.Result.HitCountPerfect);
        Assert.Equal(units, play.Result.MaxCombo);
        Assert.Equal(80000, play.Result.BaseScore, 6);
        Assert.Equal(20000, play.Result.ComboScore, 6);
        Assert.Equal(100000, play.Result.TotalScore, 6);
        Assert.Equal(units, play.Logic.Combo);
    }

    /// <summary>
    /// With one unit ln 1! is 0, so the share of logarithms used for longer charts would be 0 / 0.
    /// The full 20000 must still come out, here compared without tolerance.
    /// </summary>
    [Fact]
    public void SingleUnitScoresExactlyTheMaximum()
    {
        var play = new PlayDriver([Tap(0, 1f)]);

        play.Frame(0.9f).Down(0, 1f);

        Assert.Equal(80000.0, play.Result.BaseScore);
        Assert.Equal(20000.0, play.Result.ComboScore);
        Assert.Equal(100000.0, play.Result.TotalScore);
    }

    [Fact]
    public void BrokenComboScoresLessThanAnUnbrokenOne()
    {
        var play = new PlayDriver([Tap(0, 1f), Tap(0, 2f), Tap(0, 3f), Tap(0, 4f)]);

        play.Frame(0f).Down(0, 1f).Up(0, 1.1f).Frame(2.5f).Down(0, 3f).Up(0, 3.1f).Down(0, 4f);

        Assert.Equal([PERFECT, MISS, PERFECT, PERFECT], play.Grades);
        // Three of four units are PERFECT: 80000 × 3 / 4.
        Assert.Equal(60000, play.Result.BaseScore, 9);
        // Combos 1, 1, 2 after the break: ln 2 of the ln 4! the full combo would share out.
        Assert.Equal(20000 * Math.Log(2) / Math.Log(24), play.Result.ComboScore, 9);
        Assert.Equal(2, play.Result.MaxCombo);
    }

    /// <summary>
    /// Each of the two units is worth 40000, and GREAT earns 0.85 of that: 34000. The first combo
    /// adds ln 1 = 0, the second ln 2 / ln 2! = 1, thus the whole 20000. A score taken before the
    /// update would lag one grade behind.
    /// </summary>
    [Fact]
    public void GradedEventCarriesTheScoreAfterTheGrade()
    {
        var play = new PlayDriver([Tap(0, 1f), Tap(1, 2f)]);
        var scores = new List<double>();
        play.Logic.Graded += (_, e) => scores.Add(e.Score);

        play.Frame(0f).Down(0, 1.07f).Down(1, 2f);

        Assert.Equal(40000 * 0.85, scores[0], 9);
        Assert.Equal(40000 * 1.85 + 20000, scores[1], 9);
    }

    /// <summary>
    /// The press at 2.155 would be BAD and spends the first shield; the frame at 10 then misses
    /// four notes, of which two are shielded. Shielded grades keep the combo alive, so it reaches 4
    /// before the fifth note breaks it.
    /// </summary>
    [Fact]
    public void ShieldTurnsBadAndMissIntoGoodUntilItIsUsedUp()
    {
        var play = new PlayDriver(Enumerable.Range(0, 6).Select(i => Tap(0, 1f + i)));
        play.Logic.ItemShield = 3;

        play.Frame(0f).Down(0, 1f).Up(0, 1.5f).Down(0, 2.155f).Up(0, 2.5f).Frame(10f);

        Assert.Equal([PERFECT, GOOD, GOOD, GOOD, MISS, MISS], play.Grades);
        Assert.Equal(0, play.Logic.ItemShield);
        Assert.Equal(4, play.Result.MaxCombo);
        Assert.Equal(0, play.Logic.Combo);
        Assert.Equal((1, 3, 0, 2), (play.Result.HitCountPerfect, play.Result.HitCountGood, play.Result.HitCountBad, play.Result.MissCount));
        Assert.Equal(0.9f, play.Logic.Life, 6); // the perfect could not raise a full gauge
    }

    /// <summary>
    /// A miss costs 0.05 here, and factor 0.8 makes that 0.04: 0.5 becomes 0.46. From 0.045 the
    /// unscaled loss would empty the gauge, so it is taken in full and leaves 0, not the 0.005 that
    /// scaling would give.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f, 0.46f)]
    [InlineData(0.045f, 0.8f, 0f)]
    [InlineData(0.5f, 1f, 0.45f)]
    [InlineData(0.5f, 0f, 0.5f)]
    public void LifeDecreaseIsScaledUnlessItEmptiesTheGauge(float life, float factor, float expected)
    {
        var play = new PlayDriver([Tap(0, 1f)], difficulty: 0);
        // The gauge is set before the factor, so that the factor acts only on the miss that
        // follows.
        play.Logic.Life = life;
        play.Logic.ItemDecreaseDecrease = factor;

        play.Frame(2f);

        Assert.Equal(expected, play.Logic.Life, 6);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void LifeWritesAreClampedAndIncreasesNotScaled(float written, float expected)
    {
        var play = new PlayDriver([Tap(0, 1f)]);
        play.Logic.ItemDecreaseDecrease = 0.5f;
        play.Logic.Life = 0.3f;

        play.Logic.Life = written;

        Assert.Equal(expected, play.Logic.Life);
    }

    /// <summary>
    /// The flags are what each end of the play reported: false for a failed one, and an empty list
    /// when difficulty 0 plays on. The miss at 2 takes 0.04 down to 0, and the frame at 4 shows
    /// that the end is reported only once.
    /// </summary>
    [Theory]
    [InlineData(0, new bool[0])]
    [InlineData(1, new[] { false })]
    [InlineData(2, new[] { false })]
    public void EmptyLifeEndsTheNextStepExceptOnEasy(int difficulty, bool[] finishes)
    {
        var play = new PlayDriver([Tap(0, 1f), Tap(0, 50f)], difficulty: difficulty);
        play.Logic.Life = 0.04f;

        play.Frame(2f);
        Assert.Equal(0f, play.Logic.Life);
        play.Frame(3f).Frame(4f);

        Assert.Equal(finishes, play.Finishes);
        Assert.False(play.Result.IsCompleted);
    }

    /// <summary>
    /// The step at 3 both misses the note, which empties the gauge, and reaches the length.
    /// Completion wins, and later frames do not report another end.
    /// </summary>
    [Fact]
    public void ReachingTheLengthCompletesEvenWithAnEmptyGaugeInTheSameStep()
    {
        var play = new PlayDriver([Tap(0, 1f)], timeLength: 3f);
        play.Logic.Life = 0.04f;

        play.Frame(3f).Frame(4f).Frame(5f);

        Assert.Equal(0f, play.Logic.Life);
        Assert.Equal([true], play.Finishes);
        Assert.True(play.Result.IsCompleted);
    }

    /// <summary>
    /// Auto play acts on the first step strictly past a note's time, so 1.0 grades nothing and 1.01
    /// does. The log holds the engine's own input instead of the touches: one press for the tap,
    /// press and release for the long note.
    /// </summary>
    [Fact]
    public void AutoModePlaysEveryNoteItselfAndIgnoresTouchesOnLanesWithANote()
    {
        var play = new PlayDriver([Tap(0, 1f), Long(1, 1f, 1f)], autoPlay: true);

        play.Frame(0f).Down(0, 0.5f).Down(1, 0.6f).Up(0, 0.9f).Up(1, 0.95f).Frame(1f);
        Assert.Empty(play.Grades);

        play.Frame(1.01f).Frame(1.5f).Frame(2f).Frame(2.01f).Frame(3f);
        Assert.Equal([PERFECT, PERFECT, PERFECT], play.Grades);
        Assert.Equal(
            [new IngameInputInfo(0, true, 1.01f), new IngameInputInfo(1, true, 1.01f), new IngameInputInfo(1, false, 2.01f)],
            play.Result.InputInfos);
    }

    [Fact]
    public void PlayWithoutNotesIsRefused()
    {
        Assert.Throws<ArgumentException>(() => new IngameLogic2([], 10f, 1, false, false));
    }
}
