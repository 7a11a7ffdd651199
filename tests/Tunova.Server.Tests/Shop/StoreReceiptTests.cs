/*
 * Posts signed store receipts to the payment endpoint and checks both the answer and the balance
 * read back afterwards. Each test signs a player in, lets ReceiptAsync build a receipt for that
 * player, and signs it with the key that was handed to the service through its settings. Good
 * receipts must credit once however often they arrive; altered or misdirected ones must leave the
 * starting balance untouched.
 */
using System.Net;
using Tunova.Server.Tests.Support;
using Tunova.Store;

namespace Tunova.Server.Tests.Shop;

/// <summary>Vyn packs bought in the store are credited against its signed receipt, once per receipt.</summary>
public sealed class StoreReceiptTests : IAsyncLifetime
{
    private const string PACK_500 = "tunova.vyn.500";
    private const long PACK_500_VYN = 550;

    /// <summary>
    /// Drawn anew for each test case, because xUnit builds a new instance per case; the service and
    /// the receipts must use this same value.
    /// </summary>
    private readonly byte[] key = StoreReceipt.NewKey();
    private TestService service = null!;

    public async Task InitializeAsync() =>
        service = await TestService.StartAsync(settings: new() { ["Tunova:StoreReceiptKey"] = Convert.ToBase64String(key) });

    public async Task DisposeAsync() => await service.DisposeAsync();

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AReceiptSentManyTimesCreditsOnce(string database)
    {
        // The service from InitializeAsync runs on the default database, so this test starts its
        // own with the same key for each database under test.
        await using var own = await TestService.StartAsync(settings: new() { ["Tunova:StoreReceiptKey"] = Convert.ToBase64String(key) }, database: database);
        using var client = await own.SignInAsync();
        var receipt = (await ReceiptAsync(client, PACK_500)).Sign(key);

        // Eight copies race each other and a ninth follows once they are done, which covers both
        // simultaneous and late repeats.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => client.PostFormAsync("api/payment/store", ("receipt", receipt))));
        var later = await client.PostFormAsync("api/payment/store", ("receipt", receipt));

        Assert.All(answers.Append(later), a => Assert.Equal(HttpStatusCode.OK, a.Status));
        // Repeats are answered with OK as well, so the credited amounts are summed: nine answers
        // together must report 550, where a second credit would make it 1100.
        Assert.Equal(PACK_500_VYN, answers.Append(later).Sum(a => a.Json.GetProperty("credited").GetInt64()));
        Assert.Equal(ShopPlayer.STARTING_VYN + PACK_500_VYN, await client.BalanceAsync());
    }

    [Theory]
    [InlineData("another key", "a receipt signed with a key the service does not hold")]
    [InlineData("tampered", "a receipt whose content changed after signing")]
    [InlineData("other account", "a receipt made out to another account")]
    [InlineData("unknown product", "a receipt for a product the shop does not sell")]
    [InlineData("garbage", "a text that is no receipt")]
    public async Task AForgedOrForeignReceiptIsRefused(string kind, string why)
    {
        using var client = await service.SignInAsync();
        var receipt = await ReceiptAsync(client, PACK_500);
        // The account and product cases carry a valid signature, so only their content can get
        // them refused. The tampered text joins the payload of a 3000 pack to the signature made
        // for the 500 pack.
        var text = kind switch
        {
            "another key" => receipt.Sign(StoreReceipt.NewKey()),
            "tampered" => Tamper(receipt.Sign(key), (receipt with { ProductId = "tunova.vyn.3000" }).Sign(key)),
            "other account" => (receipt with { UserId = receipt.UserId + 1 }).Sign(key),
            "unknown product" => (receipt with { ProductId = "tunova.vyn.999999" }).Sign(key),
            _ => "not.a-receipt",
        };

        var answer = await client.PostFormAsync("api/payment/store", ("receipt", text));

        Assert.True(answer.Status == HttpStatusCode.BadRequest, why);
        Assert.False(string.IsNullOrWhiteSpace(answer.Message));
        Assert.Equal(ShopPlayer.STARTING_VYN, await client.BalanceAsync());
    }

    private static async Task<StoreReceipt> ReceiptAsync(ApiClient client, string product)
    {
        var userId = (await client.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();
        // A new GUID per call keeps receipts of different tests distinct, while signing the same
        // object again repeats the same receipt.
        return new StoreReceipt(Guid.NewGuid().ToString("N"), product, userId, 0);
    }

    /// <summary>The payload of <paramref name="other"/> under the signature of <paramref name="signed"/>.</summary>
    private static string Tamper(string signed, string other) => other[..other.IndexOf('.')] + signed[signed.IndexOf('.')..];
}
