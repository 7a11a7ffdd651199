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
    public static UserConfigString AccountToken { get => field ?? throw NotInitialised(); private set; }

    /// <summary>Note fall speed in thousandths of the base speed.</summary>
    public static UserConfigInt DropSpeed { get => field ?? throw NotInitialised(); private set; }

    /// <summary>The player's timing calibration offset, in seconds.</summary>
    public static UserConfigFloat Sync { get => field ?? throw NotInitialised(); private set; }

    /// <summary>Seconds taken off every press before it is judged: positive for a player who presses late. Moves the judgement, not the audio.</summary>
    public static UserConfigFloat InputOffset { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool GradeLinePosition { get => field ?? throw NotInitialised(); private set; }

    /// <summary>The back key pauses a play.</summary>
    public static UserConfigBool PauseViaEscape { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool UseVibration { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool HyperEffect { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool SimpleEffect { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool EdgeSpace { get => field ?? throw NotInitialised(); private set; }

    /// <summary>Menu music on; the shell mutes its music player while it is off.</summary>
    public static UserConfigBool PlayBgm { get => field ?? throw NotInitialised(); private set; }

    /// <summary>Interface language code; its default is the device language's short code.</summary>
    public static UserConfigString Language { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool TestMode { get => field ?? throw NotInitialised(); private set; }

    /// <summary>Whether the first-run timing calibration was offered.</summary>
    public static UserConfigBool GuideTrack { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool TestServer { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool PolicyAccepted { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool PushAccepted { get => field ?? throw NotInitialised(); private set; }

    /// <summary>Whole hours since 1970-01-01 UTC at which the notice popup was last closed with do-not-show-again on.</summary>
    public static UserConfigInt IgnoreEventStartup { get => field ?? throw NotInitialised(); private set; }

    /// <summary>ID of the chosen note skin.</summary>
    public static UserConfigString SkinSetting { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool ChallengeGuided { get => field ?? throw NotInitialised(); private set; }

    /// <summary>How many times the Vyn event announcement was shown.</summary>
    public static UserConfigInt EventVyn { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool ComplimentText { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool IsFirstTimeOnDevice { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool CoverBackground { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool ExtraContrast { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool GuideHome { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool GuideArtist { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigBool IngameTutorial { get => field ?? throw NotInitialised(); private set; }

    public static UserConfigInt ShowGrade { get => field ?? throw NotInitialised(); private set; }

    /// <summary>
    /// Creates every entry over <paramref name="store"/>. The default of <see cref="Language"/> is taken now from
    /// <paramref name="deviceCulture"/> (the current UI culture when none is given); a stored choice wins over it.
    /// </summary>
    public static void Init(IPreferences store, CultureInfo? deviceCulture = null)
    {
        AccountToken = new(store, "Token", "");
        DropSpeed = new(store, "DropSpeed", 1000);
        Sync = new(store, "Sync", 0f);
        InputOffset = new(store, "InputOffset", 0f);
        GradeLinePosition = new(store, "GradeLinePosition", false);
        PauseViaEscape = new(store, "PauseViaEscape", true);
        UseVibration = new(store, "UseVibration", true);
        HyperEffect = new(store, "HyperEffect", false);
        SimpleEffect = new(store, "SimpleEffect", false);
        EdgeSpace = new(store, "EdgeSpace", false);
        PlayBgm = new(store, "PlayBgm", true);
        Language = new(store, "Language", GetLanguageCode(deviceCulture ?? CultureInfo.CurrentUICulture, forHeader: false));
        TestMode = new(store, "TestMode", false);
        GuideTrack = new(store, "GuideTrack", false);
        TestServer = new(store, "TestServer", false);
        PolicyAccepted = new(store, "PolicyAccepted", false);
        PushAccepted = new(store, "PushAccepted", false);
        IgnoreEventStartup = new(store, "EventStartup", 0);
        SkinSetting = new(store, "SkinSetting", "default");
        ChallengeGuided = new(store, "ChallengeGuided", false);
        EventVyn = new(store, "EventVyn", 0);
        ComplimentText = new(store, "ComplimentText", true);
        IsFirstTimeOnDevice = new(store, "IsFirst", true);
        CoverBackground = new(store, "CoverBackground", false);
        ExtraContrast = new(store, "ExtraContrast", false);
        GuideHome = new(store, "GuideHome", false);
        GuideArtist = new(store, "GuideArtist", false);
        IngameTutorial = new(store, "IngameTutorial", false);
        ShowGrade = new(store, "ShowGrade", 2);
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

    private static InvalidOperationException NotInitialised() =>
        new("UserConfigs.Init must run before a setting is read.");
}
