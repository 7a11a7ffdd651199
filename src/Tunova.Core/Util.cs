using System.Numerics;

namespace Tunova;

/// <summary>App-wide arithmetic: grades, score rounding, the level curve, string chunks and colours. Pure functions.</summary>
public static class Util
{
    public const int GRADE_S = 0;
    public const int GRADE_A = 1;
    public const int GRADE_B = 2;
    public const int GRADE_C = 3;
    public const int GRADE_F = 4;
    public const int GRADE_NONE = 5;

    public const int MAX_INT_SCORE = 100000;

    private static readonly string[] gradeStrings = ["S", "A", "B", "C", "F"];

    /// <summary>Red from bits 16–23, green from bits 8–15, blue from bits 0–7, each / 255; alpha 1. As (r, g, b, a).</summary>
    public static Vector4 ColorFromHex(int hex) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);

    /// <summary>Grade index: F (4) when not completed; else S above 95000, A above 90000, B above 80000, none (5) at 0 or less, else C.</summary>
    public static int ScoreToGrade(int score, bool isCompleted)
    {
        if (!isCompleted) return GRADE_F;
        if (score > 95000) return GRADE_S;
        if (score > 90000) return GRADE_A;
        if (score > 80000) return GRADE_B;
        if (score <= 0) return GRADE_NONE;
        return GRADE_C;
    }

    /// <summary>"S", "A", "B", "C", "F" for grades 0 to 4; "-" for any other.</summary>
    public static string GradeString(int grade) => (uint)grade < (uint)gradeStrings.Length ? gradeStrings[grade] : "-";

    /// <summary>The score rounded to the nearest whole number (halves to the even one), then limited to 0..100000; NaN gives 0.</summary>
    public static int DoubleScoreToIntScore(double score)
    {
        if (double.IsNaN(score)) return 0;
        return (int)Math.Clamp(Math.Round(score, MidpointRounding.ToEven), 0, MAX_INT_SCORE);
    }

    /// <summary>Experience at which <paramref name="level"/> is reached: 0 below level 2, else expFactor × ((level − 1) × 50 / 49)^1.8 cut to a whole number.</summary>
    /// <param name="expFactor">Scale of the level curve, from the remote configuration; positive.</param>
    public static long LevelToExp(int level, double expFactor)
    {
        CheckExpFactor(expFactor);
        if (level < 2) return 0;
        return (long)(expFactor * Math.Pow((level - 1) * 50.0 / 49.0, 1.8));
    }

    /// <summary>
    /// The level <paramref name="exp"/> reaches, with the experience into it and the experience that level needs.
    /// The level is ((exp / expFactor)^(5/9)) × 49 / 50 + 1 cut to a whole number, moved by one where that inverse and
    /// <see cref="LevelToExp"/> disagree at a threshold (cutting both to whole numbers can put exactly the experience
    /// of a level one level below it), so that LevelToExp(level) ≤ exp &lt; LevelToExp(level + 1). At least level 1.
    /// </summary>
    /// <param name="expFactor">Scale of the level curve, from the remote configuration; positive.</param>
    public static LevelProgress ExpToLevel(long exp, double expFactor)
    {
        CheckExpFactor(expFactor);
        var level = exp <= 0 ? 1 : (int)(Math.Pow(exp / expFactor, 5.0 / 9.0) * 49 / 50 + 1);
        if (level > 1 && LevelToExp(level, expFactor) > exp) level--;
        else if (LevelToExp(level + 1, expFactor) <= exp) level++;
        var start = LevelToExp(level, expFactor);
        return new LevelProgress(level, exp - start, LevelToExp(level + 1, expFactor) - start);
    }

    /// <summary>length / chunkSize + 1 pieces (integer division) of chunkSize characters each, the last one shorter or empty.</summary>
    public static string[] SplitString(string str, int chunkSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunkSize);
        var pieces = new string[str.Length / chunkSize + 1];
        for (var i = 0; i < pieces.Length; i++)
        {
            var start = i * chunkSize;
            pieces[i] = str.Substring(start, Math.Min(chunkSize, str.Length - start));
        }
        return pieces;
    }

    private static void CheckExpFactor(double expFactor)
    {
        if (!(expFactor > 0) || !double.IsFinite(expFactor))
            throw new ArgumentOutOfRangeException(nameof(expFactor), expFactor, "The level curve's scale must be positive and finite.");
    }
}
