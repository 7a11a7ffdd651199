/*
 * Plays the part of the store: makes a key pair, signs receipts with it and posts them to a
 * service that is given the public half. InitializeAsync starts the service used by the forgery
 * test, while the tests for two instances, a missing key and a bad key start their own.
 * ReceiptAsync builds an unsigned receipt for the signed-in player, and Sign, HmacSigned or Tamper
 * turns it into the text that is sent. Success and refusal are both checked against the player's
 * balance.
 */
using System.Net;
using System.Security.Cryptography;
using Tunova.Server.Tests.Support;
using Tunova.Store;

namespace Tunova.Server.Tests.Shop;

/// <summary>
/// Vyn packs bought in the store are credited against its receipt, signed with the store's private key and checked
/// with its public key: once per receipt on every instance, and never for a receipt the store did not sign.
/// </summary>
public sealed class StoreReceiptTests : IAsyncLifetime
{
    private const string PACK_500 = "tunova.vyn.500";
    /// <summary>
    /// The pack credits 550 although its ID says 500, taking a new player from 300 to 850 Vyn.
    /// </summary>
    private const long PACK_500_VYN = 550;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a key.
    /// </summary>
    private readonly ECDsa key = StoreReceipt.NewKey();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private TestService service = null!;

    /// <summary>
    /// A property, because a field initializer may not refer to another instance field. Each read
    /// builds a new dictionary around the same public key.
    /// </summary>
    private Dictionary<string, string?> Settings => new() { ["Tunova:StorePublicKey"] = StoreReceipt.PublicKeyText(key) };

    public async Task InitializeAsync() => service = await TestService.StartAsync(settings: Settings);

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        key.Dispose();
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AReceiptSentManyTimesToTwoInstancesCreditsOnce(string database)
    {
        await using var first = await TestService.StartAsync(settings: Settings, database: database);
        await using var second = await TestService.StartBesideAsync(first);
        using var a = await first.SignInAsync();
        using var b = new ApiClient(second.BaseAddress);
        b.UseToken(a.Token);
        // Signed once, so all nine sendings carry the very same text.
        var receipt = (await ReceiptAsync(a, PACK_500)).Sign(key);

        // Each sending is a visit to the shop of its own, so each has its own key: only the receipt's ID ties them.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => (i % 2 == 0 ? a : b).PayAsync("api/payment/store", ("receipt", receipt))));
        // A ninth sending after the other eight are answered, to cover a late repeat as well as
        // the race.
        var later = await b.PayAsync("api/payment/store", ("receipt", receipt));

        Assert.All(answers.Append(later), answer => Assert.Equal(HttpStatusCode.OK, answer.Status));
        // Repeats are accepted too, so the status cannot show a double credit. The sum can: one
        // answer with 550 and eight with 0 give 550, while two credits would give 1100.
        Assert.Equal(PACK_500_VYN, answers.Append(later).Sum(answer => answer.Json.GetProperty("credited").GetInt64()));
        Assert.Equal(ShopPlayer.STARTING_VYN + PACK_500_VYN, await a.BalanceAsync());
    }

    [Theory]
    [InlineData("another key", "a receipt signed with a key that is not the store's")]
    [InlineData("public key as secret", "a receipt signed with the store's public key used as a shared secret")]
    [InlineData("tampered", "a receipt whose content changed after signing")]
    [InlineData("other account", "a receipt made out to another account")]
    [InlineData("unknown product", "a receipt for a product the shop does not sell")]
    [InlineData("garbage", "a text that is no receipt")]
    public async Task AForgedOrForeignReceiptIsRefused(string kind, string why)
    {
        using var client = await service.SignInAsync();
        var receipt = await ReceiptAsync(client, PACK_500);
        using var other = StoreReceipt.NewKey();
        // Apart from the garbage text, each case starts from a good receipt and spoils one thing.
        // The other account and the unknown product are correctly signed, so a signature check
        // alone would let them pass.
        var text = kind switch
        {
            "another key" => receipt.Sign(other),
            "public key as secret" => HmacSigned(receipt, Convert.FromBase64String(StoreReceipt.PublicKeyText(key))),
            "tampered" => Tamper(receipt.Sign(key), (receipt with { ProductId = "tunova.vyn.3000" }).Sign(key)),
            "other account" => (receipt with { UserId = receipt.UserId + 1 }).Sign(key),
            "unknown product" => (receipt with { ProductId = "tunova.vyn.999999" }).Sign(key),
            _ => "not.a-receipt",
        };

        var answer = await client.PayAsync("api/payment/store", ("receipt", text));

        Assert.True(answer.Status == HttpStatusCode.BadRequest, why);
        Assert.False(string.IsNullOrWhiteSpace(answer.Message));
        Assert.Equal(ShopPlayer.STARTING_VYN, await client.BalanceAsync());
    }

    [Fact]
    public async Task AServiceWithoutTheStoresKeyKeepsTheReceiptWaitingInsteadOfRefusingIt()
    {
        // Started without the settings above, so this service has no public key to check the
        // receipt with.
        await using var bare = await TestService.StartAsync();
        using var client = await bare.SignInAsync();
        var receipt = (await ReceiptAsync(client, PACK_500)).Sign(key);

        var answer = await client.PayAsync("api/payment/store", ("receipt", receipt));

        // Not a 4xx: the game keeps a receipt it was not refused and sends it again later.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.Status);
        Assert.False(string.IsNullOrWhiteSpace(answer.Message));
        Assert.Equal(ShopPlayer.STARTING_VYN, await client.BalanceAsync());
    }

    [Theory]
    [InlineData("not base 64", "a text that is no key")]
    [InlineData("AAAA", "bytes that are no key")]
    [InlineData("rsa", "a key of another kind than the store's")]
    public async Task AStoreKeySettingThatIsNoP256PublicKeyStopsTheStart(string value, string why)
    {
        using var rsa = RSA.Create(2048);
        // A well-formed public key of the wrong algorithm, so being able to decode the setting is
        // not enough to accept it.
        var setting = value == "rsa" ? Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()) : value;

        var error = await Record.ExceptionAsync(() => TestService.StartAsync(settings: new() { ["Tunova:StorePublicKey"] = setting }));

        // Record.ExceptionAsync gives null when the start succeeds, and null matches neither type,
        // so a service that starts fails the test as well.
        Assert.True(error is FormatException or CryptographicException, $"{why}: {error}");
    }

    private static async Task<StoreReceipt> ReceiptAsync(ApiClient client, string product)
    {
        // The receipt is made out to an account, so the ID is asked from the service. The random
        // receipt ID keeps one test's receipt from counting as a repeat of another's.
        var userId = (await client.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();
        return new StoreReceipt(Guid.NewGuid().ToString("N"), product, userId, 0);
    }

    /// <summary>The receipt's payload under an HMAC-SHA256 signature made with <paramref name="secret"/>.</summary>
    private static string HmacSigned(StoreReceipt receipt, byte[] secret)
    {
        // Any key will do here, because the part after the dot is thrown away and replaced by the
        // HMAC.
        using var anyKey = StoreReceipt.NewKey();
        var signed = receipt.Sign(anyKey);
        // The HMAC is taken over the decoded payload bytes, not over their Base64Url text.
        var payload = System.Buffers.Text.Base64Url.DecodeFromChars(signed.AsSpan(0, signed.IndexOf('.')));
        return signed[..signed.IndexOf('.')] + "." + System.Buffers.Text.Base64Url.EncodeToString(HMACSHA256.HashData(secret, payload));
    }

    /// <summary>The payload of <paramref name="other"/> under the signature of <paramref name="signed"/>.</summary>
    private static string Tamper(string signed, string other) => other[..other.IndexOf('.')] + signed[signed.IndexOf('.')..];
}
