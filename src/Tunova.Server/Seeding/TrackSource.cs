namespace Tunova.Server.Seeding;

/// <summary>
/// A track to add to the catalogue; file paths are relative to the files folder, charts easy, normal, hard.
/// <paramref name="OwnerId"/> is the player whose own upload it is, null for the catalogue's tracks.
/// </summary>
public sealed record TrackSource(
    string Key,
    string Title,
    string Genre,
    string Mood,
    float Bpm,
    float LengthSeconds,
    int[] Levels,
    string Audio,
    string Preview,
    string Cover,
    string BlurredCover,
    string Thumbnail,
    string SmallThumbnail,
    string[] Patterns,
    int Price,
    int? PriceSale,
    bool IsTutorial,
    bool IsPremiumTrial,
    long ReleasedAt,
    long? OwnerId = null);
