using System.Globalization;
using Tunova.Engine.Preferences;

namespace Tunova.UserConfig;

/// <summary>Every setting of one game over its preferences store; see <see cref="UserConfigs"/>.</summary>
internal sealed class UserConfigEntries(IPreferences store, CultureInfo deviceCulture)
{
    /// <summary>The web service access token kept across runs.</summary>
    public UserConfigString AccountToken { get; } = new(store, "Token", "");

    /// <summary>Note fall speed in thousandths of the base speed.</summary>
    public UserConfigInt DropSpeed { get; } = new(store, "DropSpeed", 1000);

    /// <summary>The player's timing calibration offset, in seconds.</summary>
    public UserConfigFloat Sync { get; } = new(store, "Sync", 0f);

    /// <summary>Seconds taken off every press before it is judged: positive for a player who presses late. Moves the judgement, not the audio.</summary>
    public UserConfigFloat InputOffset { get; } = new(store, "InputOffset", 0f);

    public UserConfigBool GradeLinePosition { get; } = new(store, "GradeLinePosition", false);

    /// <summary>The back key pauses a play.</summary>
    public UserConfigBool PauseViaEscape { get; } = new(store, "PauseViaEscape", true);

    public UserConfigBool UseVibration { get; } = new(store, "UseVibration", true);

    public UserConfigBool HyperEffect { get; } = new(store, "HyperEffect", false);

    public UserConfigBool SimpleEffect { get; } = new(store, "SimpleEffect", false);

    public UserConfigBool EdgeSpace { get; } = new(store, "EdgeSpace", false);

    /// <summary>Menu music on; the shell mutes its music player while it is off.</summary>
    public UserConfigBool PlayBgm { get; } = new(store, "PlayBgm", true);

    /// <summary>Interface language code; its default is the device language's short code.</summary>
    public UserConfigString Language { get; } = new(store, "Language", UserConfigs.GetLanguageCode(deviceCulture, forHeader: false));

    public UserConfigBool TestMode { get; } = new(store, "TestMode", false);

    /// <summary>Whether the first-run timing calibration was offered.</summary>
    public UserConfigBool GuideTrack { get; } = new(store, "GuideTrack", false);

    public UserConfigBool TestServer { get; } = new(store, "TestServer", false);

    public UserConfigBool PolicyAccepted { get; } = new(store, "PolicyAccepted", false);

    public UserConfigBool PushAccepted { get; } = new(store, "PushAccepted", false);

    /// <summary>Whole hours since 1970-01-01 UTC at which the notice popup was last closed with do-not-show-again on.</summary>
    public UserConfigInt IgnoreEventStartup { get; } = new(store, "EventStartup", 0);

    /// <summary>ID of the chosen note skin.</summary>
    public UserConfigString SkinSetting { get; } = new(store, "SkinSetting", "default");

    public UserConfigBool ChallengeGuided { get; } = new(store, "ChallengeGuided", false);

    /// <summary>How many times the Vyn event announcement was shown.</summary>
    public UserConfigInt EventVyn { get; } = new(store, "EventVyn", 0);

    public UserConfigBool ComplimentText { get; } = new(store, "ComplimentText", true);

    public UserConfigBool IsFirstTimeOnDevice { get; } = new(store, "IsFirst", true);

    public UserConfigBool CoverBackground { get; } = new(store, "CoverBackground", false);

    public UserConfigBool ExtraContrast { get; } = new(store, "ExtraContrast", false);

    public UserConfigBool GuideHome { get; } = new(store, "GuideHome", false);

    public UserConfigBool GuideArtist { get; } = new(store, "GuideArtist", false);

    public UserConfigBool IngameTutorial { get; } = new(store, "IngameTutorial", false);

    public UserConfigInt ShowGrade { get; } = new(store, "ShowGrade", 2);
}
