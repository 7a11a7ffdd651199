namespace Tunova.Server.Users;

/// <summary>The signed-in player's profile ("api/user/me").</summary>
public sealed record UserInfoBody(
    long UserId,
    string UserName,
    bool IsSuper,
    bool LoginFacebook,
    bool LoginGoogle,
    bool LoginOntology,
    bool LoginAnony,
    int Level,
    int NotesTotalCount,
    int NotesUnlockCount,
    int NotesNextUnlockCount,
    long PremiumRemainTime,
    string NicknameSkin,
    bool HasPremium,
    string ProfileIcon,
    string ProfileUrl,
    bool HasAdskip);

/// <summary>The Vyn balance and nickname skin ("api/user/currency").</summary>
public sealed record CurrencyBody(long Dia, string SkinName);

/// <summary>Play statistics ("api/user/property").</summary>
public sealed record UserPropertyBody(
    long Playtime,
    long NumberOfPlay,
    long NumberOfSuccess,
    long NumberOfFail,
    long NumberOfGiveup,
    long NumberOfRetry,
    string Membership,
    int Level,
    long? DaySinceLastGamePlayed);

/// <summary>An owned note skin; "remain_time" null when owned for good.</summary>
public sealed record SkinBody(string SkinId, long? RemainTime);

/// <summary>Whether the player may skip advertisements.</summary>
public sealed record AdBody(bool SkipAd);

/// <summary>The nickname as stored after a change.</summary>
public sealed record NicknameBody(string UserName);
