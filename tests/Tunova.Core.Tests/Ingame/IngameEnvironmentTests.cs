/*
 * Checks three things about the play settings: the limits on the drop speed, the numbers behind
 * the option flags, and how a mask of flags is matched against them.
 */
using Tunova.Ingame;
using static Tunova.Ingame.IngameEnvironment.GameOptions;

namespace Tunova.Core.Tests.Ingame;

public class IngameEnvironmentTests
{
    /// <summary>
    /// Speeds below 500 are raised to 500 and those above 3000 lowered to 3000, while the other
    /// three arguments come back as given.
    /// </summary>
    [Theory]
    [InlineData(400f, 500f)]
    [InlineData(500f, 500f)]
    [InlineData(1000f, 1000f)]
    [InlineData(3000f, 3000f)]
    [InlineData(3500f, 3000f)]
    public void SpeedIsClampedToTheDropSpeedRange(float speed, float expected)
    {
        var environment = new IngameEnvironment(speed, 250f, -0.05f, DEFAULT);

        Assert.Equal(expected, environment.Speed);
        Assert.Equal((250f, -0.05f, DEFAULT), (environment.GradeLineY, environment.Sync, environment.Options));
    }

    /// <summary>
    /// DEFAULT is 41976 + 1024 + 1, the default graphic preset with escape pause and one more bit,
    /// so moving a single flag also shifts the combined values.
    /// </summary>
    [Theory]
    [InlineData(GRAPHIC_PRESET_LIGHT, 0)]
    [InlineData(GENERAL_ESCAPE_PAUSE, 1024)]
    [InlineData(SPECIAL_TESTMODE, 2048)]
    [InlineData(GRAPHIC_BAR, 32768)]
    [InlineData(GRAPHIC_PRESET_DEFAULT, 41976)]
    [InlineData(GRAPHIC_PRESET_HEAVY, 46072)]
    [InlineData(DEFAULT, 43001)]
    public void OptionValuesAreThoseStoredAndSent(IngameEnvironment.GameOptions option, int value)
    {
        Assert.Equal(value, (int)option);
    }

    /// <summary>
    /// Holds for (options &amp; flag) == flag, not for a mere overlap: the heavy preset has all
    /// bits of the default one, which in turn lacks heavy's 4096. An empty mask is matched even by
    /// NONE.
    /// </summary>
    [Theory]
    [InlineData(GRAPHIC_PRESET_HEAVY, GRAPHIC_PRESET_DEFAULT, true)]
    [InlineData(GRAPHIC_PRESET_DEFAULT, GRAPHIC_PRESET_HEAVY, false)]
    [InlineData(GRAPHIC_PRESET_DEFAULT | GENERAL_USE_VIBRATION, GENERAL_USE_VIBRATION | GRAPHIC_BAR, true)]
    [InlineData(GRAPHIC_BAR, GENERAL_USE_VIBRATION | GRAPHIC_BAR, false)]
    [InlineData(NONE, NONE, true)]
    [InlineData(DEFAULT, SPECIAL_TESTMODE, false)]
    public void HasOptionAsksForEveryBitOfTheMask(IngameEnvironment.GameOptions options, IngameEnvironment.GameOptions flag, bool expected)
    {
        Assert.Equal(expected, new IngameEnvironment(1000f, 400f, 0f, options).HasOption(flag));
    }
}
