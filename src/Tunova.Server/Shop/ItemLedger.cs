using Microsoft.EntityFrameworkCore;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Users;

namespace Tunova.Server.Shop;

/// <summary>
/// What a player owns of the shop's goods, and granting them. Every write here belongs inside a transaction that began
/// with <see cref="LockPlayerAsync"/>, so that two purchases, coupons or receipts of one player never interleave.
/// </summary>
public sealed class ItemLedger(TunovaDb db, TimeProvider time, Metrics.TunovaMetrics metrics)
{
    /// <summary>
    /// Takes the player's row for the rest of the transaction: a no-op write, which PostgreSQL locks until commit and
    /// SQLite (whose transactions take the write lock at their start) serialises anyway. Call it first.
    /// </summary>
    public Task LockPlayerAsync(long userId, CancellationToken cancellationToken) =>
        db.Users.Where(u => u.Id == userId).ExecuteUpdateAsync(s => s.SetProperty(u => u.Vyn, u => u.Vyn), cancellationToken);

    /// <summary>Whether the player already owns what <paramref name="item"/> grants, for good (a second one would be wasted).</summary>
    public async Task<bool> OwnsForGoodAsync(long userId, ShopItem item, CancellationToken cancellationToken) => item.Type switch
    {
        ShopItem.TYPE_AD_SKIP => await db.Users.AnyAsync(u => u.Id == userId && u.HasAdSkip, cancellationToken),
        ShopItem.TYPE_SKIN => item.Alias == Skins.DEFAULT
            || await db.UserSkins.AnyAsync(s => s.UserId == userId && s.SkinId == item.Alias && s.ExpiresAt == null, cancellationToken),
        ShopItem.TYPE_ICON or ShopItem.TYPE_NICKNAME_SKIN => item.Alias == CosmeticsApi.DEFAULT
            || await db.OwnedItems.AnyAsync(o => o.UserId == userId && o.Kind == KindOf(item) && o.Alias == item.Alias && o.ExpiresAt == null, cancellationToken),
        _ => false,
    };

    /// <summary>Gives the player what <paramref name="item"/> grants; timed goods already owned run on from their current end.</summary>
    public async Task GrantAsync(long userId, ShopItem item, CancellationToken cancellationToken)
    {
        var now = time.NowMs();
        var duration = (long?)item.Duration?.TotalMilliseconds;
        switch (item.Type)
        {
            case ShopItem.TYPE_VYN:
                await db.Users.Where(u => u.Id == userId)
                    .ExecuteUpdateAsync(s => s.SetProperty(u => u.Vyn, u => u.Vyn + item.PackVyn), cancellationToken);
                metrics.VynGranted.Add(item.PackVyn);
                return;
            case ShopItem.TYPE_PREMIUM:
                var length = duration ?? 0;
                await db.Users.Where(u => u.Id == userId).ExecuteUpdateAsync(s => s.SetProperty(u => u.PremiumUntil,
                    u => (u.PremiumUntil == null || u.PremiumUntil < now ? now : u.PremiumUntil) + length), cancellationToken);
                return;
            case ShopItem.TYPE_AD_SKIP:
                await db.Users.Where(u => u.Id == userId).ExecuteUpdateAsync(s => s.SetProperty(u => u.HasAdSkip, true), cancellationToken);
                return;
            case ShopItem.TYPE_RENAME:
                if (await db.RenameTickets.FindAsync([userId], cancellationToken) is { } tickets) tickets.Count += item.Count;
                else db.RenameTickets.Add(new RenameTicket { UserId = userId, Count = item.Count });
                break;
            case ShopItem.TYPE_SKIN:
                if (await db.UserSkins.FindAsync([userId, item.Alias], cancellationToken) is { } skin) skin.ExpiresAt = RunOn(skin.ExpiresAt, duration, now);
                else db.UserSkins.Add(new UserSkin { UserId = userId, SkinId = item.Alias, ExpiresAt = now + duration });
                break;
            case ShopItem.TYPE_ICON or ShopItem.TYPE_NICKNAME_SKIN:
                if (await db.OwnedItems.FindAsync([userId, KindOf(item), item.Alias], cancellationToken) is { } owned) owned.ExpiresAt = RunOn(owned.ExpiresAt, duration, now);
                else db.OwnedItems.Add(new OwnedItem { UserId = userId, Kind = KindOf(item), Alias = item.Alias, ExpiresAt = now + duration });
                break;
            default:
                throw new InvalidOperationException($"The shop cannot grant items of type {item.Type}.");
        }
        await db.SaveChangesAsync(cancellationToken);
    }

    /// <summary>Seconds until the player's hold on what <paramref name="item"/> grants ends; 0 when it is not held or held for good.</summary>
    public long SecondsLeft(ShopItem item, User user, IReadOnlyDictionary<string, long?> skins, IReadOnlyDictionary<(string, string), long?> owned) =>
        item.Type switch
        {
            ShopItem.TYPE_PREMIUM => user.PremiumUntil is { } until ? time.SecondsUntil(until) : 0,
            ShopItem.TYPE_SKIN => skins.GetValueOrDefault(item.Alias) is { } end ? time.SecondsUntil(end) : 0,
            ShopItem.TYPE_ICON or ShopItem.TYPE_NICKNAME_SKIN => owned.GetValueOrDefault((KindOf(item), item.Alias)) is { } end ? time.SecondsUntil(end) : 0,
            _ => 0,
        };

    public static string KindOf(ShopItem item) => item.Type == ShopItem.TYPE_ICON ? OwnedItem.KIND_ICON : OwnedItem.KIND_NICKNAME_SKIN;

    /// <summary>A new end of a good held until <paramref name="end"/>: for good stays for good; a lapsed one starts again now.</summary>
    private static long? RunOn(long? end, long? duration, long now) =>
        end is null || duration is null ? null : Math.Max(end.Value, now) + duration.Value;
}
