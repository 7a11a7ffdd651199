using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Users;

namespace Tunova.Server.Shop;

/// <summary>
/// What a player owns of the shop's goods, and granting them. Every write here belongs inside a write of the
/// <see cref="Writer"/> that began with <see cref="LockPlayerAsync"/>, so that two purchases, coupons or receipts of
/// one player never interleave.
/// </summary>
public sealed class ItemLedger(TimeProvider time)
{
    /// <summary>
    /// Takes the player's row for the rest of the transaction: a no-op write, which PostgreSQL locks until commit and
    /// SQLite's writer serialises anyway. Call it first.
    /// </summary>
    public static Task<int> LockPlayerAsync(SqlWrite write, long userId) =>
        write.ExecuteAsync($"""UPDATE "Users" SET "Vyn" = "Vyn" WHERE "Id" = {userId}""");

    /// <summary>Takes <paramref name="price"/> from the balance when it holds that much; the balance after it, or null when it is short.</summary>
    public static async Task<long?> DebitAsync(SqlWrite write, long userId, long price)
    {
        var after = await write.QueryAsync($"""
            UPDATE "Users" SET "Vyn" = "Vyn" - {price} WHERE "Id" = {userId} AND "Vyn" >= {price} RETURNING "Vyn"
            """, r => r.GetInt64(0));
        return after.Count > 0 ? after[0] : null;
    }

    public static Task<long> BalanceAsync(SqlWrite write, long userId) =>
        write.ScalarAsync<long>($"""SELECT "Vyn" FROM "Users" WHERE "Id" = {userId}""");

    /// <summary>Whether the player already owns what <paramref name="item"/> grants, for good (a second one would be wasted).</summary>
    public static async Task<bool> OwnsForGoodAsync(SqlWrite write, long userId, ShopItem item) => item.Type switch
    {
        ShopItem.TYPE_AD_SKIP => await AnyAsync(write, $"""SELECT 1 FROM "Users" WHERE "Id" = {userId} AND "HasAdSkip" = {true}"""),
        ShopItem.TYPE_SKIN => item.Alias == Skins.DEFAULT || await AnyAsync(write, $"""
            SELECT 1 FROM "UserSkins" WHERE "UserId" = {userId} AND "SkinId" = {item.Alias} AND "ExpiresAt" IS NULL
            """),
        ShopItem.TYPE_ICON or ShopItem.TYPE_NICKNAME_SKIN => item.Alias == CosmeticsApi.DEFAULT || await AnyAsync(write, $"""
            SELECT 1 FROM "OwnedItems" WHERE "UserId" = {userId} AND "Kind" = {KindOf(item)} AND "Alias" = {item.Alias} AND "ExpiresAt" IS NULL
            """),
        _ => false,
    };

    /// <summary>Gives the player what <paramref name="item"/> grants; timed goods already owned run on from their current end.</summary>
    public static Task<int> GrantAsync(SqlWrite write, long userId, ShopItem item, long now)
    {
        var duration = (long?)item.Duration?.TotalMilliseconds;
        return item.Type switch
        {
            ShopItem.TYPE_VYN => write.ExecuteAsync($"""UPDATE "Users" SET "Vyn" = "Vyn" + {item.PackVyn} WHERE "Id" = {userId}"""),
            ShopItem.TYPE_PREMIUM => write.ExecuteAsync($"""
                UPDATE "Users" SET "PremiumUntil" = CASE WHEN "PremiumUntil" IS NULL OR "PremiumUntil" < {now} THEN {now} ELSE "PremiumUntil" END + {duration ?? 0}
                WHERE "Id" = {userId}
                """),
            ShopItem.TYPE_AD_SKIP => write.ExecuteAsync($"""UPDATE "Users" SET "HasAdSkip" = {true} WHERE "Id" = {userId}"""),
            ShopItem.TYPE_RENAME => write.ExecuteAsync($"""
                INSERT INTO "RenameTickets" ("UserId", "Count") VALUES ({userId}, {item.Count})
                ON CONFLICT ("UserId") DO UPDATE SET "Count" = "RenameTickets"."Count" + excluded."Count"
                """),
            // A timed good runs on from its end, or from now when it has lapsed; one held for good stays so.
            ShopItem.TYPE_SKIN when duration is { } length => write.ExecuteAsync($"""
                INSERT INTO "UserSkins" ("UserId", "SkinId", "ExpiresAt") VALUES ({userId}, {item.Alias}, {now + length})
                ON CONFLICT ("UserId", "SkinId") DO UPDATE SET "ExpiresAt" = CASE WHEN "UserSkins"."ExpiresAt" IS NULL THEN NULL
                    WHEN "UserSkins"."ExpiresAt" < {now} THEN {now + length} ELSE "UserSkins"."ExpiresAt" + {length} END
                """),
            ShopItem.TYPE_SKIN => write.ExecuteAsync($"""
                INSERT INTO "UserSkins" ("UserId", "SkinId", "ExpiresAt") VALUES ({userId}, {item.Alias}, NULL)
                ON CONFLICT ("UserId", "SkinId") DO UPDATE SET "ExpiresAt" = NULL
                """),
            ShopItem.TYPE_ICON or ShopItem.TYPE_NICKNAME_SKIN when duration is { } length => write.ExecuteAsync($"""
                INSERT INTO "OwnedItems" ("UserId", "Kind", "Alias", "ExpiresAt") VALUES ({userId}, {KindOf(item)}, {item.Alias}, {now + length})
                ON CONFLICT ("UserId", "Kind", "Alias") DO UPDATE SET "ExpiresAt" = CASE WHEN "OwnedItems"."ExpiresAt" IS NULL THEN NULL
                    WHEN "OwnedItems"."ExpiresAt" < {now} THEN {now + length} ELSE "OwnedItems"."ExpiresAt" + {length} END
                """),
            ShopItem.TYPE_ICON or ShopItem.TYPE_NICKNAME_SKIN => write.ExecuteAsync($"""
                INSERT INTO "OwnedItems" ("UserId", "Kind", "Alias", "ExpiresAt") VALUES ({userId}, {KindOf(item)}, {item.Alias}, NULL)
                ON CONFLICT ("UserId", "Kind", "Alias") DO UPDATE SET "ExpiresAt" = NULL
                """),
            _ => throw new InvalidOperationException($"The shop cannot grant items of type {item.Type}."),
        };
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

    private static async Task<bool> AnyAsync(SqlWrite write, FormattableString query) => (await write.QueryAsync(query, _ => true)).Count > 0;
}
