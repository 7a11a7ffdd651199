namespace Tunova.Server.Storage.Entities;

/// <summary>A player's account. Times are Unix milliseconds, UTC.</summary>
public sealed class User
{
    public long Id { get; set; }

    /// <summary>The nickname as chosen; null until the player has chosen one.</summary>
    public string? Nickname { get; set; }

    /// <summary>
    /// The nickname's look-alike skeleton (<see cref="Users.NicknameSkeleton"/>), unique: two names a reader cannot
    /// tell apart cannot both be taken, whichever instance writes them.
    /// </summary>
    public string? NicknameKey { get; set; }

    /// <summary>SHA-256 of the anonymous device identity, hexadecimal; the identity itself is never stored.</summary>
    public string? DeviceHash { get; set; }

    public long CreatedAt { get; set; }

    /// <summary>Vyn balance.</summary>
    public long Vyn { get; set; }

    /// <summary>Fan points earned in total; the level follows from it on the configured curve.</summary>
    public long Exp { get; set; }

    /// <summary>End of premium time; null or past for a free player.</summary>
    public long? PremiumUntil { get; set; }

    public string ProfileIcon { get; set; } = "default";

    public string NicknameSkin { get; set; } = "";

    public bool HasAdSkip { get; set; }

    public long AdsWatched { get; set; }

    public long PlayCount { get; set; }

    public long SuccessCount { get; set; }

    public long FailCount { get; set; }

    public long GiveUpCount { get; set; }

    public long RetryCount { get; set; }

    /// <summary>Seconds played, summed over every submitted play.</summary>
    public long PlaySeconds { get; set; }

    public long? LastPlayedAt { get; set; }
}
