/*
 * Checks the rules around a play without running one: static methods are called directly and their
 * answers compared. The layout and option tests give a fresh MemoryPreferences to an Init method,
 * which replaces the static state that the code under test then reads. For that reason Init has to
 * come before any setting is written or read.
 */
using Tunova.Engine.Input;
using Tunova.Engine.Preferences;
using Tunova.Ingame;
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web.Api;
using static Tunova.Ingame.IngameEnvironment.GameOptions;

namespace Tunova.Tests.Play.Screen;

/// <summary>Which lane a touch is in, the lane key setting and the play's options from the settings.</summary>
public sealed class PlayRulesTests
{
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// Without the edge setting the lane is the fraction times four, rounded down: 0.2499 gives 0
    /// and 0.25 gives 1. A touch at exactly 1.0 would give 4, so it is held to lane 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 2)]
    [InlineData(1.0f, false, 3)]
    [InlineData(0.0f, false, 0)]
    [InlineData(0.2499f, false, 0)]
    [InlineData(0.25f, false, 1)]
    [InlineData(0.05f, true, 0)]
    [InlineData(0.5f, true, 2)]
    [InlineData(0.06f, true, 0)]
    [InlineData(0.2f, true, 0)]
    [InlineData(0.95f, true, 3)]
    public void ATouchLandsInTheStripUnderIt(float fraction, bool edge, int lane) =>
        Assert.Equal(lane, LaneMapper.LaneOf(fraction, edge));

    /// <summary>
    /// Case and spaces around a name do not matter. Too few or too many names, a repeated key,
    /// Escape and a digit each make the whole layout invalid.
    /// </summary>
    [Theory]
    [InlineData("D,F,J,K", true)]
    [InlineData("s, d, k, l", true)]
    [InlineData("D,F,J", false)]
    [InlineData("D,F,J,K,L", false)]
    [InlineData("D,D,J,K", false)]
    [InlineData("D,F,Escape,K", false)]
    [InlineData("D,F,7,K", false)]
    [InlineData("", false)]
    public void ALayoutNamesFourDifferentKeys(string text, bool valid) =>
        Assert.Equal(valid, LaneKeyLayout.TryParse(text, out _));

    /// <summary>
    /// Q repeated four times fails the rule of different keys, so D, F, J, K stand in. The second
    /// Init shows that the store is read anew and that a valid layout replaces the defaults.
    /// </summary>
    [Fact]
    public void AnUnreadableStoredLayoutPlaysTheDefaultKeys()
    {
        var store = new MemoryPreferences();
        store.SetString(LaneKeyLayout.KEY, "Q,Q,Q,Q");
        LaneKeyLayout.Init(store);
        Assert.Equal([Key.D, Key.F, Key.J, Key.K], LaneKeyLayout.Keys);
        store.SetString(LaneKeyLayout.KEY, "A,S,K,L");
        LaneKeyLayout.Init(store);
        Assert.Equal([Key.A, Key.S, Key.K, Key.L], LaneKeyLayout.Keys);
    }

    /// <summary>
    /// Simple effects win over hyper effects: with both on, neither graphic preset is set. Hyper
    /// alone gives the heavy preset, and neither gives the default one.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, GENERAL_ESCAPE_PAUSE | GRAPHIC_PRESET_DEFAULT | COMPLIMENT_TEXT)]
    [InlineData(true, true, false, false, GENERAL_ESCAPE_PAUSE | COMPLIMENT_TEXT)]
    [InlineData(false, true, true, false, GENERAL_ESCAPE_PAUSE | GRAPHIC_PRESET_HEAVY | COMPLIMENT_TEXT | GENERAL_EDGE_EXPANSION)]
    [InlineData(false, false, false, true, GENERAL_ESCAPE_PAUSE | GRAPHIC_PRESET_DEFAULT | COMPLIMENT_TEXT | SPECIAL_TESTMODE)]
    public void ThePlaysOptionsFollowTheSettings(bool simple, bool hyper, bool edge, bool testModeAsked, IngameEnvironment.GameOptions expected)
    {
        var store = new MemoryPreferences();
        UserConfigs.Init(store);
        Vibrator.Init();
        // With no user there is no super user, so the stored test mode set below must have no
        // effect.
        WebApi.UserInfo.Value = null;
        UserConfigs.SimpleEffect.Value = simple;
        UserConfigs.HyperEffect.Value = hyper;
        UserConfigs.EdgeSpace.Value = edge;
        // Stored test mode alone is not enough: only a super user's stored setting turns it on.
        UserConfigs.TestMode.Value = true;
        UserConfigs.DropSpeed.Value = 400;
        UserConfigs.GradeLinePosition.Value = true;
        UserConfigs.Sync.Value = -0.05f;

        var environment = ScenePlay.CreateIngameEnvironment(testModeAsked);

        Assert.Equal(expected, environment.Options);
        // The stored drop speed of 400 comes out raised to 500, while the offset passes through
        // unchanged.
        Assert.Equal(500, environment.Speed);
        Assert.Equal(400, environment.GradeLineY);
        Assert.Equal(-0.05f, environment.Sync);
    }

    /// <summary>
    /// The retry flag splits only an abandoned play, into Retry or Giveup. The last row sets it
    /// with Unknown, which still reads as Success.
    /// </summary>
    [Theory]
    [InlineData(ScenePlay.EndType.Abandon, true, EndStatus.Retry)]
    [InlineData(ScenePlay.EndType.Abandon, false, EndStatus.Giveup)]
    [InlineData(ScenePlay.EndType.Fail, false, EndStatus.Fail)]
    [InlineData(ScenePlay.EndType.Complete, false, EndStatus.Success)]
    [InlineData(ScenePlay.EndType.Unknown, true, EndStatus.Success)]
    public void AnEndReadsInAnalyticsAsItsStatus(ScenePlay.EndType endType, bool retry, EndStatus status) =>
        Assert.Equal(status, ScenePlay.EndStatusOf(endType, retry));
}
