using Tunova.Ingame.NoteSystem;

namespace Tunova.Ingame;

/// <summary>
/// The rules engine of one play. Once per frame <see cref="Seek"/> takes the play clock and the touched lanes, turns
/// changes of the lane mask into presses and releases, judges them against the notes under each lane's cursor,
/// misses untouched notes, keeps combo, life and score, logs every press and release, and ends the play.
/// Frame thread only; events are raised synchronously inside <see cref="Seek"/>, and only when handled.
/// </summary>
public sealed class IngameLogic2
{
    public const double MAX_BASIC_SCORE = 80000;
    public const double MAX_COMBO_SCORE = 20000;
    public const double MAX_TOTAL_SCORE = MAX_BASIC_SCORE + MAX_COMBO_SCORE;

    public const int GRADE_ID_PERFECT = 0;
    public const int GRADE_ID_GREAT = 1;
    public const int GRADE_ID_GOOD = 2;
    public const int GRADE_ID_BAD = 3;
    public const int GRADE_ID_MISS = 4;

    /// <summary>A long note's release error is divided by this before grading.</summary>
    public const float LONGNOTE_END_RANGE_MULTIPLY = 2.2f;
    public const float LONGNOTE_END_RANGE_ADD = 0f;

    /// <summary>Upper bound, inclusive, of the absolute timing error of each grade, seconds.</summary>
    public static readonly IReadOnlyList<float> GRADE_RANGE = [0.05f, 0.095f, 0.15f, 0.16f, float.MaxValue];

    /// <summary>Share of one unit's basic score for each grade.</summary>
    public static readonly IReadOnlyList<double> BASIC_SCORE_FACTORS = [1.0, 0.85, 0.6, 0.2, 0.0];

    /// <summary>Change of life for each grade.</summary>
    public static readonly IReadOnlyList<float> LIFE_INCREASE = [0.002f, 0.001f, 0f, -0.02f, -0.05f];

    private const int LANE_COUNT = NoteInfo.LANE_COUNT;
    private const float LONGNOTE_END_RANGE_INVERSE = 1f / LONGNOTE_END_RANGE_MULTIPLY;

    // Kept as arrays for the frame path: indexing an interface-typed list costs a call per grade.
    private static readonly float[] gradeRange = [.. GRADE_RANGE];
    private static readonly double[] basicScoreFactors = [.. BASIC_SCORE_FACTORS];
    private static readonly float[] lifeIncrease = [.. LIFE_INCREASE];

    private static readonly float widestRange = gradeRange[GRADE_ID_BAD];

    private readonly NoteDetector noteDetector;
    private readonly IngameResult ingameResult = new();
    private readonly int noteCount;
    private readonly double scorePerNote;
    private readonly double comboScoreMultiplier;
    private readonly bool isAutoMode;
    private readonly int difficulty;
    private byte prevInputFlags;
    private bool isFinished;
    private float life = 1f;

    /// <param name="notes">The playable notes; at least one.</param>
    /// <param name="timeLength">Clock value, seconds, at which the play completes.</param>
    /// <param name="difficulty">0 easy (an empty life gauge never ends the play), 1 normal, 2 hard.</param>
    /// <param name="isChallenge">Exposed for the caller; no rule depends on it.</param>
    /// <param name="autoPlay">The engine plays by itself; the player's touches count only on lanes without a current note.</param>
    /// <exception cref="ArgumentException">There is no note: a play needs at least one unit to be scored.</exception>
    public IngameLogic2(IEnumerable<Note> notes, float timeLength, int difficulty, bool isChallenge, bool autoPlay)
    {
        var noteList = notes.ToList();
        noteDetector = new NoteDetector(noteList, -widestRange, true);
        noteDetector.NotePassed += NoteDetector_NotePassed;
        foreach (var note in noteList) noteCount += note.Info.IsLongNote ? 2 : 1;
        if (noteCount == 0) throw new ArgumentException("A play needs at least one playable note.", nameof(notes));

        scorePerNote = MAX_BASIC_SCORE / noteCount;
        // The combo score of unit k is proportional to ln k, so the full combo sums to ln(noteCount!).
        var lnFactorial = 0.0;
        for (var k = 1; k <= noteCount; k++) lnFactorial += Math.Log(k);
        // A single unit has ln 1 = 0 to share out; its kept combo earns the whole combo score (see ComboScoreOf).
        comboScoreMultiplier = noteCount == 1 ? MAX_COMBO_SCORE : MAX_COMBO_SCORE / lnFactorial;

        TimeLength = timeLength;
        this.difficulty = difficulty;
        IsChallenge = isChallenge;
        isAutoMode = autoPlay;
    }

    public event EventHandler<IngameLogicGradedEventArgs>? Graded;

    public event EventHandler<IngameLogicInputEventArgs>? InputExecuted;

    public event EventHandler<IngameLogicFinishedEventArgs>? Finished;

    /// <summary>Current combo.</summary>
    public int Combo { get; private set; }

    /// <summary>
    /// Life gauge, 0..1, starting at 1. A write is clamped to 0..1, and a decrease that stays above 0 is scaled by
    /// <see cref="ItemDecreaseDecrease"/>.
    /// </summary>
    public float Life
    {
        get => life;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v > 0 && v < life) v = life + (v - life) * ItemDecreaseDecrease;
            life = v;
        }
    }

    /// <summary>Clock value, seconds, at which the play completes.</summary>
    public float TimeLength { get; }

    public bool IsChallenge { get; }

    public IIngameResultReadOnly IngameResult => ingameResult;

    /// <summary>Judgeable units: taps + 2 × long notes.</summary>
    public int NoteCount => noteCount;

    /// <summary>Bad or miss grades still to be turned into good.</summary>
    public int ItemShield { get; set; }

    /// <summary>Factor applied to every life decrease that does not empty the gauge.</summary>
    public float ItemDecreaseDecrease { get; set; } = 1f;

    /// <summary>
    /// The per-frame step. Bit i of <paramref name="inputFlags"/> is set while lane i (0..3) is touched. Passes of all
    /// lanes come first, then each lane's press or release and its grade, then the end of the play.
    /// </summary>
    public void Seek(float time, byte inputFlags)
    {
        noteDetector.Seek(time);

        for (var lane = 0; lane < LANE_COUNT; lane++)
        {
            var bit = (byte)(1 << lane);
            var found = noteDetector.TryGetNote(lane, out var note);
            var prev = prevInputFlags;
            var now = inputFlags;

            if (isAutoMode && found)
            {
                prevInputFlags = 0;
                prev = 0;
                now = 0;
                if (note!.Status == Note.StatusFlag.WAIT && time > note.Info.Time)
                {
                    now = bit;
                }
                else if (note.Status == Note.StatusFlag.PRESSED && time > note.Info.EndTime)
                {
                    prev = bit;
                    prevInputFlags = bit;
                }
                inputFlags = now;
            }

            if ((now & bit) != 0 && (prev & bit) == 0)
            {
                if (found) Press(note!, time);
                InputExecuted?.Invoke(this, new IngameLogicInputEventArgs(lane, IngameLogicInputEventArgs.InputPhase.BEGIN));
                ingameResult.AddInputInfo(new IngameInputInfo(lane, true, time));
            }
            else if ((now & bit) == 0 && (prev & bit) != 0)
            {
                if (found) Release(note!, time);
                InputExecuted?.Invoke(this, new IngameLogicInputEventArgs(lane, IngameLogicInputEventArgs.InputPhase.END));
                ingameResult.AddInputInfo(new IngameInputInfo(lane, false, time));
            }

            if (found) Update(note!, time);
        }

        prevInputFlags = inputFlags;

        if (isFinished) return;
        bool completed;
        if (time >= TimeLength) completed = true;
        else if (Life <= 0 && difficulty != 0) completed = false;
        else return;

        isFinished = true;
        ingameResult.IsCompleted = completed;
        Finished?.Invoke(this, new IngameLogicFinishedEventArgs(completed, ingameResult));
    }

    /// <summary>Forgets that <paramref name="lane"/> was touched, so that the next <see cref="Seek"/> sees a touch there as a new press.</summary>
    public void ForceResetPrevInput(int lane) => prevInputFlags &= (byte)~(1 << lane);

    private void Press(Note note, float time)
    {
        var distance = Math.Abs(note.Info.Time - time);
        if (distance > widestRange || note.Status != Note.StatusFlag.WAIT) return;
        note.Status = note.Info.IsLongNote ? Note.StatusFlag.PRESSED : Note.StatusFlag.HITTED;
        ingameResult.AddTimingError(time - note.Info.Time);
        Grade(note, distance);
    }

    private void Release(Note note, float time)
    {
        if (!note.Info.IsLongNote || note.Status != Note.StatusFlag.PRESSED) return;
        var distance = Math.Abs(note.Info.EndTime - time) * LONGNOTE_END_RANGE_INVERSE + LONGNOTE_END_RANGE_ADD;
        if (distance < widestRange)
        {
            note.Status = Note.StatusFlag.RELEASED;
            Grade(note, distance);
        }
        else
        {
            note.Status = Note.StatusFlag.MISSED;
            Grade(note, float.MaxValue);
        }
    }

    private void Update(Note note, float time)
    {
        if (!note.Info.IsLongNote) return;
        if (note.Status == Note.StatusFlag.PRESSED && time > note.Info.EndTime)
        {
            note.Status = Note.StatusFlag.RELEASED;
            Grade(note, 0);
        }
        else if (note.Status == Note.StatusFlag.WAIT && note.Info.Time < time - widestRange)
        {
            note.Status = Note.StatusFlag.MISSED;
            Grade(note, float.MaxValue);
        }
    }

    private void NoteDetector_NotePassed(object? sender, NotePassedEventArgs e)
    {
        var note = e.PassedNote;
        if (note.Status != Note.StatusFlag.WAIT) return;
        note.Status = Note.StatusFlag.MISSED;
        Grade(note, float.MaxValue);
    }

    private void Grade(Note note, float distance)
    {
        var d = Math.Abs(distance);
        var g = 0;
        while (gradeRange[g] < d) g++;

        if (g <= GRADE_ID_GOOD)
        {
            Life += lifeIncrease[g];
            KeepCombo();
        }
        else if (ItemShield > 0)
        {
            Life += lifeIncrease[GRADE_ID_GOOD];
            KeepCombo();
            ItemShield--;
            g = GRADE_ID_GOOD;
        }
        else
        {
            Life += lifeIncrease[g];
            Combo = 0;
        }

        ingameResult.BaseScore += scorePerNote * basicScoreFactors[g];
        switch (g)
        {
            case GRADE_ID_PERFECT: ingameResult.HitCountPerfect++; break;
            case GRADE_ID_GREAT: ingameResult.HitCountGreat++; break;
            case GRADE_ID_GOOD: ingameResult.HitCountGood++; break;
            case GRADE_ID_BAD: ingameResult.HitCountBad++; break;
            default: ingameResult.MissCount++; break;
        }

        Graded?.Invoke(this, new IngameLogicGradedEventArgs(note, g, Combo, ingameResult.TotalScore));
    }

    private void KeepCombo()
    {
        Combo++;
        ingameResult.MaxCombo = Math.Max(ingameResult.MaxCombo, Combo);
        ingameResult.ComboScore += ComboScoreOf(Combo);
    }

    /// <summary>
    /// Combo score earned by the unit that brings the combo to <paramref name="combo"/>. With a single unit ln 1 = 0
    /// would share out nothing (and 20000 / 0 × 0 is undefined), so that unit earns the whole combo score.
    /// </summary>
    private double ComboScoreOf(int combo) =>
        noteCount == 1 ? comboScoreMultiplier : comboScoreMultiplier * Math.Log(combo);
}
