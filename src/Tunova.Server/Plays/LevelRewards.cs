using Tunova.Server.Users;

namespace Tunova.Server.Plays;

/// <summary>What levels 5, 10 and 15 bring: a note skin for good, or premium time.</summary>
public static class LevelRewards
{
    public const int PREMIUM_DAYS = 3;

    /// <summary>A reward as the play answer carries it; "day" and "minute" are null for a permanent one.</summary>
    public sealed record RewardBody(long? Day, long? Minute, string Name, string Type, string ImageUrl);

    public static RewardBody? At(int level) => level switch
    {
        5 => new RewardBody(null, null, Skins.NEON, "skin", ""),
        10 => new RewardBody(PREMIUM_DAYS, PREMIUM_DAYS * 24 * 60, "premium", "premium", ""),
        15 => new RewardBody(null, null, Skins.SKETCH, "skin", ""),
        _ => null,
    };
}
