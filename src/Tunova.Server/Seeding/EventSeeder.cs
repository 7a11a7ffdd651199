using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Seeding;

/// <summary>
/// The challenge event as the catalogue first holds it: closed, its rounds a week each and over before the service
/// first started, each on one of the catalogue's tracks, with a home banner that opens its results.
/// </summary>
public static class EventSeeder
{
    public const int ROUNDS = 3;

    public const long ROUND_MS = 7L * 86_400_000;

    public static void Add(TunovaDb db, IReadOnlyList<Product> tracks, int bannerOrder, long now)
    {
        if (tracks.Count == 0) return;
        var start = now - ROUNDS * ROUND_MS - 86_400_000;
        for (var round = 1; round <= ROUNDS; round++)
        {
            var track = tracks[(round - 1) % tracks.Count];
            db.EventRounds.Add(new EventRound
            {
                Round = round,
                ProductId = track.Id,
                Difficulty = (round - 1) % 3,
                StartsAt = start + (round - 1) * ROUND_MS,
                EndsAt = start + round * ROUND_MS,
            });
        }
        var last = tracks[(ROUNDS - 1) % tracks.Count];
        db.Banners.Add(new Banner
        {
            Title = "Challenge results",
            Content = "The song challenge has ended",
            Image = last.Cover,
            MiniImage = last.Thumbnail,
            ActionType = "onto_event",
            SortOrder = bannerOrder,
        });
    }
}
