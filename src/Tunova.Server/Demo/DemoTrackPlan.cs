using Tunova.Server.Demo.Music;

namespace Tunova.Server.Demo;

/// <summary>A track the demo catalogue is made with: its listing and the sound of its music.</summary>
/// <param name="ChangedBpm">A second tempo the track switches to halfway, or null.</param>
/// <param name="Seconds">About how long the music runs; the song is cut to whole sections.</param>
public sealed record DemoTrackPlan(
    string Key,
    string ArtistKey,
    string Title,
    string Genre,
    string Mood,
    double Bpm,
    double? ChangedBpm,
    MusicStyle Style,
    double Seconds,
    int Price,
    int? SalePrice = null,
    bool IsPremiumTrial = false,
    bool IsTutorial = false);
