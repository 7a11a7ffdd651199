using System.Globalization;
using Tunova.Engine.Preferences;

namespace Tunova.UserConfig;

/// <summary>
/// Every setting the game keeps on the device between runs. <see cref="Init"/> must run once at start-up,
/// before anything reads an entry; the entries then live for the run. Frame thread only.
/// </summary>
public static class UserConfigs
{
    // Device language (ISO 639-1) → short code → header code; anything else is English.
    private static readonly (string Iso, string Short, string Header)[] languages =
    [
        ("ar", "ar", "ar-AE"),
        ("zh", "ch", "zh-CH"),
        ("fr", "fr", "fr-FR"),
        ("ja", "jp", "jp-JP"),
        ("ko", "ko", "ko-KR"),
        ("es", "es", "es-ES"),
        ("vi", "vi", "vi-VN"),
    ];

    /// <summary>The web service access token kept across runs.</summary>
    public static UserConfigString AccountToken => Entries.AccountToken;

    /// <summary>Note fall speed in thousandths of the base speed.</summary>
    public static UserConfigInt DropSpeed => Entries.DropSpeed;

    /// <summary>The player's timing calibration offset, in seconds.</summary>
    public static UserConfigFloat Sync => Entries.Sync;

    /// <summary>Seconds taken off every press before it is judged: positive for a player who presses late. Moves the judgement, not the audio.</summary>
    public static UserConfigFloat InputOffset => Entries.InputOffset;

    public static UserConfigBool GradeLinePosition => Entries.GradeLinePosition;

    /// <summary>The back key pauses a play.</summary>
    public static UserConfigBool PauseViaEscape => Entries.PauseViaEscape;

    public static UserConfigBool UseVibration => Entries.UseVibration;

    public static UserConfigBool HyperEffect => Entries.HyperEffect;

    public static UserConfigBool SimpleEffect => Entries.SimpleEffect;

    public static UserConfigBool EdgeSpace => Entries.EdgeSpace;

    /// <summary>Menu music on; the shell mutes its music player while it is off.</summary>
    public static UserConfigBool PlayBgm => Entries.PlayBgm;

    /// <summary>Interface language code; its default is the device language's short code.</summary>
    public static UserConfigString Language => Entries.Language;

    public static UserConfigBool TestMode => Entries.TestMode;

    /// <summary>Whether the first-run timing calibration was offered.</summary>
    public static UserConfigBool GuideTrack => Entries.GuideTrack;

    public static UserConfigBool TestServer => Entries.TestServer;

    public static UserConfigBool PolicyAccepted => Entries.PolicyAccepted;

    public static UserConfigBool PushAccepted => Entries.PushAccepted;

    /// <summary>Whole hours since 1970-01-01 UTC at which the notice popup was last closed with do-not-show-again on.</summary>
    public static UserConfigInt IgnoreEventStartup => Entries.IgnoreEventStartup;

    /// <summary>ID of the chosen note skin.</summary>
    public static UserConfigString SkinSetting => Entries.SkinSetting;

    public static UserConfigBool ChallengeGuided => Entries.ChallengeGuided;

    /// <summary>How many times the Vyn event announcement was shown.</summary>
    public static UserConfigInt EventVyn => Entries.EventVyn;

    public static UserConfigBool ComplimentText => Entries.ComplimentText;

    public static UserConfigBool IsFirstTimeOnDevice => Entries.IsFirstTimeOnDevice;

    public static UserConfigBool CoverBackground => Entries.CoverBackground;

    public static UserConfigBool ExtraContrast => Entries.ExtraContrast;

    public static UserConfigBool GuideHome => Entries.GuideHome;

    public static UserConfigBool GuideArtist => Entries.GuideArtist;

    public static UserConfigBool IngameTutorial => Entries.IngameTutorial;

    public static UserConfigInt ShowGrade => Entries.ShowGrade;

    /// <summary>
    /// Creates every entry over <paramref name="store"/>. The default of <see cref="Language"/> is taken now from
    /// <paramref name="deviceCulture"/> (the current UI culture when none is given); a stored choice wins over it.
    /// </summary>
    public static void Init(IPreferences store, CultureInfo? deviceCulture = null)
    {
        GameServices.Current.Configs = new UserConfigEntries(store, deviceCulture ?? CultureInfo.CurrentUICulture);
    }

    /// <summary>The code of the device's UI language: short ("ko") or, with <paramref name="forHeader"/>, header form ("ko-KR").</summary>
    public static string GetDeviceLanguageCode(bool forHeader) => GetLanguageCode(CultureInfo.CurrentUICulture, forHeader);

    /// <summary>
    /// The code for <paramref name="culture"/>'s language. Only the generic Chinese culture ("zh") counts as Chinese;
    /// the simplified and traditional ones, like every language without a pair, give English.
    /// </summary>
    public static string GetLanguageCode(CultureInfo culture, bool forHeader)
    {
        var iso = culture.TwoLetterISOLanguageName;
        var isSpecificChinese = iso == "zh" && culture.Name != "zh";
        foreach (var (isoCode, shortCode, header) in languages)
        {
            if (isoCode == iso && !isSpecificChinese)
            {
                return forHeader ? header : shortCode;
            }
        }

        return forHeader ? "en-US" : "en";
    }

    /// <summary>The header code for a stored short code such as <see cref="Language"/>'s value; an unknown one counts as English.</summary>
    public static string ToHeaderLanguageCode(string? shortCode)
    {
        foreach (var (_, code, header) in languages)
        {
            if (code == shortCode)
            {
                return header;
            }
        }

        return "en-US";
    }

    private static UserConfigEntries Entries =>
        GameServices.Current.Configs ?? throw new InvalidOperationException("UserConfigs.Init must run before a setting is read.");
}
