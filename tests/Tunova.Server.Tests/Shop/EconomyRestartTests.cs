/*
 * Runs one player through two server lifetimes on the same temporary folder. The first server
 * takes a skin purchase, a ticket purchase and a coupon, and is disposed before the second starts.
 * The folder and the device ID carry over, so what the second server reports comes from stored
 * data.
 */
using System.Net;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Shop;

/// <summary>What the economy keeps outlives a restart: owned goods, tickets and coupon uses in the database.</summary>
public sealed class EconomyRestartTests
{
    [Fact]
    public async Task OwnedGoodsTicketsAndCouponUsesSurviveARestart()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tunova-server-tests", Guid.NewGuid().ToString("N"));
        var device = Guid.NewGuid();
        try
        {
            await using (var first = await EmbeddedServer.StartAsync(dataDir, TestCatalogue.Create()))
            {
                using var client = new ApiClient(first.BaseAddress);
                await client.LoginAsync(device);
                await client.BoughtAsync(ShopPlayer.NEON);
                await client.BoughtAsync(ShopPlayer.RENAME_TICKET);
                await client.PayAsync("api/coupon", ("coupon_code", "FROGICON2026"));
            }

            await using var second = await EmbeddedServer.StartAsync(dataDir, TestCatalogue.Create());
            using var again = new ApiClient(second.BaseAddress);
            await again.LoginAsync(device);
            Assert.Contains("neon", await again.OwnedAsync("api/user/skin"));
            Assert.Contains("bellfrog", await again.OwnedAsync("api/user/profile-icon", "icon_id"));
            // The coupon request that passed before the restart must now fail: a replayed first
            // answer would be OK, and a lost record would credit the coupon again.
            Assert.Equal(HttpStatusCode.BadRequest, (await again.PayAsync("api/coupon", ("coupon_code", "FROGICON2026"))).Status);
            Assert.Equal(HttpStatusCode.OK, (await again.RenameAsync("r" + Guid.NewGuid().ToString("N")[..8])).Status);
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the server is gone,
            // which makes the delete fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, true);
        }
    }
}
