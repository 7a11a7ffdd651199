/*
 * Checks the colours Global gives to levels by comparing them with hex values at band edges.
 * GetColorFromLevel uses three uneven ranges, 1 to 5, 6 to 9 and from 10, while GetColorOfLevel
 * changes every twenty levels up to 80.
 */
using Tunova.Engine;
using Tunova.UI;

namespace Tunova.Tests.Shell;

public sealed class GlobalTests
{
    [Theory]
    [InlineData(1, 0x16C698u)]
    [InlineData(5, 0x16C698u)]
    [InlineData(6, 0x9597E2u)]
    [InlineData(9, 0x9597E2u)]
    [InlineData(10, 0xFF665Cu)]
    [InlineData(16, 0xFF665Cu)]
    public void AChartLevelReadsAsTheColourOfItsDifficulty(int level, uint rgb) =>
        Assert.Equal(Color.FromHex(rgb), Global.GetColorFromLevel(level));

    [Theory]
    [InlineData(0, 0xFCC844u)]
    [InlineData(19, 0xFCC844u)]
    [InlineData(20, 0x57DD99u)]
    [InlineData(39, 0x57DD99u)]
    [InlineData(40, 0x8BC6ECu)]
    [InlineData(60, 0x9566E2u)]
    [InlineData(79, 0x9566E2u)]
    [InlineData(80, 0xFF4C5Cu)]
    public void ALevelTakesTheColourOfItsBandOfTwenty(int level, uint rgb) =>
        Assert.Equal(Color.FromHex(rgb), Global.GetColorOfLevel(level));

    /// <summary>
    /// Fails if the array is reordered, since the two lists are compared element by element.
    /// </summary>
    [Fact]
    public void TheDifficultyColoursAreInIndexOrder() =>
        Assert.Equal([Global.COLOR_EASY, Global.COLOR_NORM, Global.COLOR_HARD], Global.COLOR_DIFF);
}
