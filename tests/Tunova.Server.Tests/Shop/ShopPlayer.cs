/*
 * Holds the catalogue IDs and starting balance the shop tests count with, and extends ApiClient
 * with shop calls. Reads fetch JSON and pick out single fields, while purchases and renames go
 * through the client's pay methods. BuyAsync hands back the answer for a test to judge;
 * BoughtAsync wraps it for setup steps that have to succeed.
 */
using System.Net;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Shop;

/// <summary>What the shop tests read back about one player, through the service's own API.</summary>
public static class ShopPlayer
{
    public const long STARTING_VYN = 300;
    public const long NEON = 31;
    public const long SKETCH_30_DAYS = 33;
    public const long RENAME_TICKET = 21;
    public const long PREMIUM_30_DAYS = 2;
    public const long AD_SKIP = 3;

    public static async Task<long> BalanceAsync(this ApiClient client) =>
        (await client.GetAsync("api/user/currency")).Json.GetProperty("dia").GetInt64();

    /// <summary>
    /// Takes one field from each element of a JSON array. Lists without skin_id need their own key,
    /// such as icon_id for profile icons.
    /// </summary>
    public static async Task<List<string>> OwnedAsync(this ApiClient client, string path, string key = "skin_id") =>
        (await client.GetAsync(path)).Json.EnumerateArray().Select(e => e.GetProperty(key).GetString()!).ToList();

    public static Task<ApiClient.Answer> BuyAsync(this ApiClient client, long itemId) => client.PayAsync($"api/item/{itemId}");

    public static async Task BoughtAsync(this ApiClient client, long itemId)
    {
        // The answer's text becomes the failure message, so a failed setup shows the service's
        // reason.
        var answer = await client.BuyAsync(itemId);
        Assert.True(answer.Status == HttpStatusCode.OK, answer.Text);
    }

    public static Task<ApiClient.Answer> RenameAsync(this ApiClient client, string nickname) =>
        client.PayJsonAsync("api/payment/rename", System.Text.Json.JsonSerializer.Serialize(new { user_name = nickname }));

    public static async Task<string> NicknameAsync(this ApiClient client) =>
        (await client.GetAsync("api/user/me")).Json.GetProperty("user_name").GetString()!;
}
