/*
 * Pins down the pure helpers of Util: score grades and rounding, the experience curve and its
 * inverse, string chunks and colour conversion. The tests share no state, and each calls Util
 * directly with literal inputs. Most rows sit on either side of a limit, so a changed comparison
 * or rounding step shows up as one failing row.
 */
using System.Numerics;

namespace Tunova.Core.Tests;

public class UtilTests
{
    /// <summary>
    /// Each limit belongs to the lower grade: 95001 gives 0 but 95000 gives 1. An unfinished play
    /// gives 4 whatever its score, while a finished one with zero or less gives 5.
    /// </summary>
    [Theory]
    [InlineData(100000, true, 0)]
    [InlineData(95001, true, 0)]
    [InlineData(95000, true, 1)]
    [InlineData(90001, true, 1)]
    [InlineData(90000, true, 2)]
    [InlineData(80001, true, 2)]
    [InlineData(80000, true, 3)]
    [InlineData(1, true, 3)]
    [InlineData(0, true, 5)]
    [InlineData(-10, true, 5)]
    [InlineData(100000, false, 4)]
    [InlineData(0, false, 4)]
    public void ScoreToGradeUsesStrictBounds(int score, bool isCompleted, int grade)
    {
        Assert.Equal(grade, Util.ScoreToGrade(score, isCompleted));
    }

    [Theory]
    [InlineData(0, "S")]
    [InlineData(1, "A")]
    [InlineData(2, "B")]
    [InlineData(3, "C")]
    [InlineData(4, "F")]
    [InlineData(5, "-")]
    [InlineData(-1, "-")]
    public void GradeStringNamesTheGrade(int grade, string text)
    {
        Assert.Equal(text, Util.GradeString(grade));
    }

    /// <summary>
    /// A half goes to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Results are held within 0
    /// to 100000, even for values far beyond the int range such as 1e300, and NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(87654.5, 87654)]
    [InlineData(99999.5, 100000)]
    [InlineData(100000.3, 100000)]
    [InlineData(1e300, 100000)]
    [InlineData(double.PositiveInfinity, 100000)]
    [InlineData(-3, 0)]
    [InlineData(-0.4, 0)]
    [InlineData(double.NegativeInfinity, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(54321.49, 54321)]
    public void DoubleScoreToIntScoreRoundsHalvesToEvenThenLimits(double score, int expected)
    {
        Assert.Equal(expected, Util.DoubleScoreToIntScore(score));
    }

    /// <summary>
    /// The base of the power is 50 × (level - 1) / 49, and the result is cut, not rounded: 103.70
    /// becomes 103. Level 1 and below need 0.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 103)] // 100 × (50/49)^1.8 = 103.70
    [InlineData(3, 361)] // 100 × (100/49)^1.8 = 361.12
    [InlineData(15, 11990)] // 100 × (700/49)^1.8 = 11990.12
    public void LevelToExpFollowsTheCurveCutToAWholeNumber(int level, long expected)
    {
        Assert.Equal(expected, Util.LevelToExp(level, 100));
    }

    /// <summary>
    /// The last two numbers are the experience gained within the level and the width of that level.
    /// At 103 level 2 begins with 0 gained, and 361 - 103 = 258 are needed. Negative experience
    /// stays at level 1 and is passed through as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 103)]
    [InlineData(50, 1, 50, 103)]
    [InlineData(102, 1, 102, 103)]
    [InlineData(103, 2, 0, 258)] // the inverse alone gives 1.996: a full bar of level 1
    [InlineData(104, 2, 1, 258)]
    [InlineData(361, 3, 0, 388)] // level 4 at 749
    [InlineData(-5, 1, -5, 103)]
    public void ExpToLevelIsTheInverseOfTheCurve(long exp, int level, long into, long needed)
    {
        Assert.Equal(new LevelProgress(level, into, needed), Util.ExpToLevel(exp, 100));
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(100.0)]
    [InlineData(2345.6)]
    public void EveryLevelStartsExactlyAtItsThreshold(double expFactor)
    {
        for (var level = 1; level <= 40; level++)
        {
            var threshold = Util.LevelToExp(level, expFactor);
            // When the cut gives two levels the same threshold, one experience value cannot return
            // both, so such a level is skipped.
            if (level > 1 && threshold == Util.LevelToExp(level - 1, expFactor)) continue;
            Assert.Equal(level, Util.ExpToLevel(threshold, expFactor).Level);
            Assert.Equal(0, Util.ExpToLevel(threshold, expFactor).ExpIntoLevel);
            // One point less must still be the level below. Level 1 starts at 0 and has none below
            // it.
            if (threshold > 0) Assert.Equal(level - 1, Util.ExpToLevel(threshold - 1, expFactor).Level);
        }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void LevelCurveNeedsAPositiveScale(double expFactor)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.LevelToExp(3, expFactor));
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.ExpToLevel(300, expFactor));
    }

    /// <summary>
    /// The number of pieces is length / chunkSize + 1 in whole numbers: 7 / 3 + 1 = 3, and 6 / 3 +
    /// 1 = 3 as well, so an exact multiple ends with an empty piece.
    /// </summary>
    [Theory]
    [InlineData("abcdefg", 3, new[] { "abc", "def", "g" })]
    [InlineData("abcdef", 3, new[] { "abc", "def", "" })]
    [InlineData("ab", 3, new[] { "ab" })]
    [InlineData("", 3, new[] { "" })]
    [InlineData("abc", 1, new[] { "a", "b", "c", "" })]
    public void SplitStringCutsFixedChunksWithAShorterOrEmptyLast(string text, int chunkSize, string[] pieces)
    {
        Assert.Equal(pieces, Util.SplitString(text, chunkSize));
    }

    [Fact]
    public void SplitStringNeedsAPositiveChunk()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.SplitString("abc", 0));
    }

    /// <summary>
    /// 0x16C698 splits into 0x16 = 22, 0xC6 = 198 and 0x98 = 152. A fourth byte such as 0x7F is
    /// ignored, and alpha is always 1.
    /// </summary>
    [Theory]
    [InlineData(0x16C698, 22, 198, 152)]
    [InlineData(0xFF665C, 255, 102, 92)]
    [InlineData(0x000000, 0, 0, 0)]
    [InlineData(0x7F123456, 0x12, 0x34, 0x56)]
    public void ColorFromHexTakesTheLowThreeBytes(int hex, int r, int g, int b)
    {
        Assert.Equal(new Vector4(r / 255f, g / 255f, b / 255f, 1f), Util.ColorFromHex(hex));
    }
}
